/*
 * Plays the scene without any input and checks how it ends, then plays the same seed again and
 * compares the two final snapshots as text.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Enemies;

/// <summary>Two minutes of the play scene with the default loadout and a player who never moves.</summary>
public class StandingStillRunTests
{
    private const int TwoMinutes = 120 * 60;

    private static string Run(ulong seed, out Outcome result)
    {
        // The harness lives only inside this method, so the results are taken out, the log as a
        // copy, before it is disposed.
        using var h = new GameHarness(seed: seed, seedStore: GameHarness.NotFirstStart);
        h.Step(TwoMinutes);
        var player = h.Get<Player>("Player");
        result = new Outcome(player.isDead, ScoreManager.Score, h.Log.ToList());
        return Snapshot.Write(h.Engine);
    }

    private sealed record Outcome(bool Dead, int Score, List<string> Log);

    [Fact]
    public void The_arena_kills_a_player_who_stands_still_after_some_kills_and_the_same_seed_replays_it_exactly()
    {
        var first = Run(5, out var r);
        Assert.True(r.Dead);
        Assert.True(r.Score > 0);

        // A difference anywhere in what Snapshot writes fails the test, so game code must draw its
        // randomness from the seed.
        var again = Run(5, out _);
        Assert.Equal(first, again);
    }
}
