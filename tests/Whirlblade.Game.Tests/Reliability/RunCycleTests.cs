using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// Run after run (die, continue, the scene loads again) nothing piles up: the same objects come back,
/// and the managed memory stays where the first runs left it.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class RunCycleTests
{
    [Fact]
    public void Many_deaths_and_continues_leave_no_objects_or_memory_behind()
    {
        using var game = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var objectsAfterLoad = new List<int>();
        var memoryAfterLoad = new List<long>();
        for (int run = 0; run < 14; run++)
        {
            game.Step(90);
            var player = Player.Instance!;
            while (player.curHealth > 0)
            {
                player.isInvincible = false;
                player.TakeDamage(1);
            }
            game.RunUntil(() => player.isDead, 120, "the death");
            int loads = game.Engine.Scenes.LoadCount;
            game.Step();
            game.Input.Tap(Key.Space); // NEXT on the popup, then PLAY AGAIN on the death menu
            game.Step(2);
            game.Input.Tap(Key.Space);
            game.RunUntil(() => game.Engine.Scenes.LoadCount > loads, 10, "the next run");
            game.Step();
            objectsAfterLoad.Add(game.Engine.LiveObjectCount);
            memoryAfterLoad.Add(GC.GetTotalMemory(forceFullCollection: true));
        }

        Assert.All(objectsAfterLoad, n => Assert.Equal(objectsAfterLoad[0], n));
        long growth = memoryAfterLoad[^1] - memoryAfterLoad[3];
        Assert.True(growth < 2_000_000, $"managed memory grew by {growth} bytes over ten runs: {string.Join(", ", memoryAfterLoad)}");
    }
}
