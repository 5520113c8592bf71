/*
 * Tests the bomb spawner's timing and the two machines whose hatches open with each bomb. Make
 * builds a spawner with a single drop point and two animated machines, and the tests step the game
 * and count living objects named Bomb to see when one appears. The bomb template is a bare object
 * that neither moves nor explodes, so the count only grows.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Enemies;

public class SpawnManagerBombsTests
{
    /// <summary>
    /// The scene is built before Load returns, so both array slots are filled by then. The caller
    /// disposes the harness.
    /// </summary>
    private static (GameHarness h, Animator[] machines) Make(float first, float every)
    {
        var machines = new Animator[2];
        var h = EnemyFixture.Load(e =>
        {
            EnemyFixture.Registry(e);
            var bomb = e.CreateTemplate("Bomb");
            var go = e.CreateObject("BombSpawner");
            for (int i = 0; i < 2; i++)
            {
                var m = go.CreateChild("Machine" + i);
                m.AddComponent<SpriteRenderer>();
                machines[i] = m.AddComponent<Animator>();
                machines[i].runtimeAnimatorController = i == 0 ? GameArt.Shared.BombMachineSkin : GameArt.Shared.BombMachineSkinAlt;
                machines[i].Play(GameArt.BombMachineIdleState);
                m.AddComponent<BombMachineDoors>().openSeconds = 1f;
            }
            var spawner = go.AddComponent<SpawnManagerBombs>();
            spawner.Bomb = bomb;
            // Only the first point: the machines open whichever point is chosen.
            spawner.spawnPoints = new[] { go.CreateChild("Chute", new Vector3(0, 9, 0)).transform };
            spawner.bombSpawner = machines;
            spawner.initialSpawnTimer = first;
            spawner.spawnTime = every;
        });
        return (h, machines);
    }

    /// <summary>
    /// Relies on copies keeping the plain template name, and on the template itself not being
    /// counted: the stopped-time test expects 0.
    /// </summary>
    private static int Bombs(GameHarness h) => h.Engine.AllObjects.Count(o => o.IsAlive && o.name == "Bomb");

    [Fact]
    public void Bombs_come_after_the_first_delay_then_on_schedule_named_Bomb_and_both_machines_open_each_time()
    {
        var (h, machines) = Make(first: 2f, every: 3f);
        using var _ = h;
        var times = new List<float>();
        // With a first delay of 2 and an interval of 3, bombs fall at about 2, 5 and 8 seconds;
        // the next, at 11, lies beyond these 540 frames.
        for (int f = 0; f < 60 * 9; f++)
        {
            int before = Bombs(h);
            h.Step();
            if (Bombs(h) == before) continue;
            times.Add(h.Time.time);
            Assert.All(machines, m => Assert.True(m.IsPlaying(GameArt.BombMachineOpenState)));
        }
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 2f, 2.05f); // counted from the spawner's first frame
        // The tolerance is a little over one frame of 1/60 second, since a bomb can appear only on
        // a frame.
        Assert.Equal(3f, times[1] - times[0], 0.02f);
        Assert.Equal(3f, times[2] - times[1], 0.02f);
        // The name the off-screen indicator looks for.
        var bomb = h.Engine.Find("Bomb");
        Assert.NotNull(bomb);
        Assert.Equal(new Vector3(0, 9, 0), bomb!.transform.position);
        // Between bombs the hatches close again.
        h.StepSeconds(1.5f);
        Assert.All(machines, m => Assert.True(m.IsPlaying(GameArt.BombMachineIdleState)));
    }

    [Fact]
    public void No_bombs_come_while_time_is_stopped()
    {
        var (h, _) = Make(first: 0.5f, every: 0.5f);
        using var _h = h;
        h.Time.timeScale = 0;
        h.StepSeconds(5);
        Assert.Equal(0, Bombs(h));
        h.Time.timeScale = 1;
        // The five stopped seconds must neither count nor be made up for. Only 0.52 seconds of
        // game time pass, enough for the bomb at 0.5 but not for a second at 1.0.
        h.StepSeconds(0.52f);
        Assert.Equal(1, Bombs(h));
    }
}
