using System.Globalization;
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests;

/// <summary>
/// The play scene, headless and drawing its interface, allocates nothing in a frame that makes no new
/// object: a crowd that keeps dying and is replaced in the bodies of the dead, a score past the numbers
/// whose texts are shared (so every kill shows a new number), the HUD, the spawners and the sorts.
/// Frames in which the engine had to make a copy in new objects (no destroyed body ready) are left out:
/// those allocate by design. The figures are byte counts of this thread, not timings, and the run is
/// seeded, so the result is the same every time; the first frames warm up the JIT's tiers and the
/// first-time paths (stores, blocks of texts, arrays reaching their size).
/// Runs alone, as the other measurements of the managed heap do: beside other tests' games, a frame now
/// and then counted a few kilobytes that a run alone never shows.
/// </summary>
[Collection(WholeProcess.Name)]
public class SteadyFrameAllocationTests
{
    private const int Crowd = 150, KillsPerFrame = 2, WarmupFrames = 900, MeasuredFrames = 300;

    [Fact]
    public void Frames_of_a_dying_and_replaced_crowd_allocate_nothing_but_new_copies()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var template = h.Engine.FindObjectOfType<SpawnManager>()!.Enemy!;
        var weapons = h.Engine.AllObjects.SelectMany(o => o.Components).OfType<Weapon>().ToArray();
        var scoreText = h.Engine.FindObjectOfType<ScoreManager>()!.score!;
        ScoreManager.Score = 20_000;
        var crowd = new GameObject?[Crowd];
        int placed = 0;

        void Frame()
        {
            var player = Player.Instance!;
            player.isInvincible = true;
            player.invincibleTimer = 1f;
            foreach (var w in weapons) w.durability = Math.Max(w.durability, 1000);
            int killed = 0;
            var centre = player.transform.position;
            for (int i = 0; i < crowd.Length; i++)
            {
                var body = crowd[i];
                if (body == null)
                {
                    float angle = placed++ * 2.39996f;
                    crowd[i] = h.Engine.Instantiate(template, centre + new Vector3(MathF.Cos(angle) * 15f, MathF.Sin(angle) * 9f, 0), 0f);
                }
                else if (killed < KillsPerFrame && body.GetComponent<Enemy>() is { curHealth: > 0 } enemy)
                {
                    enemy.DealDamage(enemy.curHealth);
                    killed++;
                }
            }
            h.Step();
        }

        for (int i = 0; i < WarmupFrames; i++) Frame();
        int scoreBefore = ScoreManager.Score, checkedFrames = 0;
        var allocating = new List<(int frame, long bytes)>(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long fresh = h.Engine.FreshCopies;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (h.Engine.FreshCopies != fresh) continue;
            checkedFrames++;
            if (bytes != 0) allocating.Add((i, bytes));
        }

        Assert.True(allocating.Count == 0, "frames that allocated without a new copy: " + string.Join(", ", allocating.Select(f => $"{f.frame}: {f.bytes} B")));
        Assert.True(checkedFrames >= MeasuredFrames * 9 / 10, $"only {checkedFrames} of {MeasuredFrames} frames made no new copy");
        Assert.True(ScoreManager.Score >= scoreBefore + MeasuredFrames, $"the crowd did not keep dying: score {scoreBefore} -> {ScoreManager.Score}");
        // The score display was drawn from its own characters: what it drew, and what it reads, is the score.
        string shown = ScoreManager.Score.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(shown, scoreText.text);
        Assert.Contains(h.Engine.Rendering.LastFrame.screen, d => d.kind == ScreenDrawKind.Text && d.text == shown);
    }
}
