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
        // The session stops a little before the script's end, in the middle of a run (a run that died in
        // the session's last seconds would wait for a continue and end as a death, not cut short).
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(3, 240), 236 * 60, seed: 3, seedStore: GoldForTheShop);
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

    [Fact]
    public void A_run_played_with_the_varying_frame_times_of_a_window_verifies_headless()
    {
        var jitter = new Rng(11);
        // Frame times as a busy desktop gives them: around 1/60 s, now and then a long one.
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(5, 60), 3000, seed: 5, seedStore: GameHarness.NotFirstStart,
            frameSeconds: i => i % 97 == 0 ? 0.09f : 1f / 60f + jitter.Range(-0.004f, 0.006f));
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"{v.Outcome} {v.Detail}");
        }
    }

    public static TheoryData<string> Tamperings => new() { "one input event", "one time step", "one stored value", "the claimed score", "the seed" };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_changed_input_event_stored_value_or_claim_makes_verification_report_a_mismatch(string change)
    {
        var run = ReplayFixture.Session(ReplayFixture.WanderingScript(9, 40), 2400, seed: 9, seedStore: GameHarness.NotFirstStart).MaxBy(r => r.Header.Frames)!;
        var replay = ReplayFile.Read(run.Replay!);
        Assert.True(replay.FrameCount > 200, $"a run of {replay.FrameCount} frames");
        var tampered = change switch
        {
            "one input event" => Tamper.Frames(replay, Tamper.FlipMoveKeysFor(20)),
            "one time step" => Tamper.Frames(replay, Tamper.LongerStep),
            "one stored value" => Tamper.With(replay, start: replay.Start.WithInt(PrefKeys.GoldAmount, replay.Start.Ints.GetValueOrDefault(PrefKeys.GoldAmount) + 1000)),
            "the claimed score" => Tamper.With(replay, header: Tamper.Header(replay.Header, score: replay.Header.Score + 1)),
            _ => Tamper.With(replay, header: Tamper.Header(replay.Header, seed: replay.Header.Seed + 1)),
        };
        var v = ReplayVerifier.Verify(ReplayFile.Write(tampered));
        Assert.True(v.Outcome == VerifyOutcome.Mismatch, $"{change}: {v.Outcome} {v.Detail}");
        Assert.NotEmpty(v.Detail);
    }
}

public class ReplaySettingsTests
{
    [Fact]
    public void A_run_played_with_rebound_keys_and_comfort_choices_verifies_and_fails_with_the_defaults_in_their_place()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wb-replay-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, Ui.PlayerSettings.FileName),
                """{"version": 1, "screenShake": "off", "hitFreeze": false, "bindings": {"MoveRight": ["L"], "MoveUp": ["W", "I"]}}""");
            var script = "0.5 click TutorialPopupMenuDisable\n1 down L\n3 up L\n3 down I\n5 up I\n5 down D\n7 up D\n" + ReplayFixture.WanderingScript(4, 40);
            var run = ReplayFixture.Session(script, 2400, seed: 4, dataDir: dir, seedStore: GameHarness.NotFirstStart).MaxBy(r => r.Header.Frames)!;
            var replay = ReplayFile.Read(run.Replay!);
            Assert.Equal([Key.L], replay.Start.Bindings[InputAction.MoveRight]);
            Assert.Equal((Ui.ShakeLevel.Off, false), (replay.Start.ScreenShake, replay.Start.HitFreeze));
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"{v.Outcome} {v.Detail}");

            var defaults = Tamper.With(replay, start: replay.Start.WithSettings(new InputBindings(), Ui.ShakeLevel.On, true));
            var back = ReplayVerifier.Verify(ReplayFile.Write(defaults));
            Assert.True(back.Outcome == VerifyOutcome.Mismatch, $"{back.Outcome} {back.Detail}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
