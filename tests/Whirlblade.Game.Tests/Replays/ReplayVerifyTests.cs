using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests.Replays;

public class ReplayVerifyTests
{
    private static void GoldForTheShop(PreferenceStore p)
    {
        GameHarness.NotFirstStart(p);
        p.SetInt(PrefKeys.GoldAmount, 120);
        p.SetInt("Player_Level", 3);
    }

    [Fact]
    public void Every_run_of_a_long_session_verifies_on_its_own_with_its_score_and_state()
    {
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(3, 240), 240 * 60, seed: 3, seedStore: GoldForTheShop);
        Assert.True(runs.Count >= 4, $"only {runs.Count} runs");
        Assert.Contains(runs, r => r.Header.Ending == RunEnding.Death);
        Assert.Equal(RunEnding.Quit, runs[^1].Header.Ending);
        Assert.Equal(runs.Count, runs.Select(r => r.Header.Seed).Distinct().Count());
        foreach (var run in runs)
        {
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"run {runs.IndexOf(run)}: {v.Outcome} {v.Detail}");
            Assert.Equal(run.Header.Result, v.Recomputed);
        }
    }
}
