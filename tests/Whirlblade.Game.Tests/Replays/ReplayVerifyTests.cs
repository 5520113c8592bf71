/*
 * Records runs with ReplayFixture.Session and checks what ReplayVerifier makes of them when it
 * plays them again. Honest runs must come out as Verified, including those with uneven frame times
 * or a player's own settings. The other tests decode a replay, change one thing through Tamper or
 * the start state, encode it again and expect a particular outcome: Mismatch when the replayed run
 * no longer agrees, StartState when the start itself is not allowed. RunStart.Problem is also
 * asked directly about the starts a session records.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests.Replays;

public class ReplayVerifyTests
{
    /// <summary>
    /// Starts from the usual not-first-start store, then adds gold and a level so that the scripted
    /// shop visits have something to spend.
    /// </summary>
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
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(3, 240), 233 * 60, seed: 3, seedStore: GoldForTheShop);
        // Guards the loop below: with few runs it would say little about runs that follow a death,
        // a purchase or a continue.
        Assert.True(runs.Count >= 4, $"only {runs.Count} runs");
        Assert.Contains(runs, r => r.Header.Ending == RunEnding.Death);
        // The session is cut off in mid-run, so the last replay must carry the Quit ending;
        // together with the line above, both endings get verified.
        Assert.Equal(RunEnding.Quit, runs[^1].Header.Ending);
        // Each run needs a seed of its own, since a replay is verified without the runs that came
        // before it.
        Assert.Equal(runs.Count, runs.Select(r => r.Header.Seed).Distinct().Count());
        foreach (var run in runs)
        {
            // The replay's bytes are the sole argument, so whatever the run depended on has to be
            // inside them.
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"run {runs.IndexOf(run)}: {v.Outcome} {v.Detail}");
            Assert.Equal(run.Header.Result, v.Recomputed);
        }
    }

    [Fact]
    public void A_run_played_with_the_varying_frame_times_of_a_window_verifies_headless()
    {
        // A generator apart from the session's seed, so drawing frame times takes no numbers from
        // the game's own random sequence.
        var jitter = new Rng(11);
        // Frame times as a busy desktop measures them: around 1/60 s, now and then a long one, a stall of
        // seconds or a frame of no time at all; the window hands the engine each one within what a replay may hold.
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(5, 60), 3000, seed: 5, seedStore: GameHarness.NotFirstStart,
            frameSeconds: i => Engine.Time.RealFrameSeconds(
                i % 97 == 0 ? 0.09 : i % 331 == 0 ? 2.5 : i % 151 == 0 ? 0 : 1f / 60f + jitter.Range(-0.004f, 0.006f)));
        // In 3000 frames the first matching rule wins: 31 frames of 0.09 s (frame 0 among them), 9
        // stalls of 2.5 s and 19 of zero length. The rest lie between about 12.7 and 22.7 ms
        // before RealFrameSeconds adjusts them.
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"{v.Outcome} {v.Detail}");
        }
    }

    /// <summary>
    /// These names are matched by the switch in the test, where the seed is the fallback arm; a new
    /// name without an arm of its own would silently test the seed again.
    /// </summary>
    public static TheoryData<string> Tamperings => new() { "one input event", "one time step", "one stored value", "the claimed score", "the seed" };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_changed_input_event_stored_value_or_claim_makes_verification_report_a_mismatch(string change)
    {
        // Takes the longest run of the session, which leaves the most play after a change for its
        // effect to show.
        var run = ReplayFixture.Session(ReplayFixture.WanderingScript(9, 40), 2400, seed: 9, seedStore: GameHarness.NotFirstStart).MaxBy(r => r.Header.Frames)!;
        var replay = ReplayFile.Read(run.Replay!);
        Assert.True(replay.FrameCount > 200, $"a run of {replay.FrameCount} frames");
        // Each arm changes one thing and leaves the rest of the replay as recorded, so a mismatch
        // can be traced to that change.
        var tampered = change switch
        {
            "one input event" => Tamper.Frames(replay, Tamper.FlipMoveKeysFor(20)),
            "one time step" => Tamper.Frames(replay, Tamper.LongerStep),
            "one stored value" => Tamper.With(replay, start: replay.Start.WithInt(PrefKeys.First, replay.Start.Ints.GetValueOrDefault(PrefKeys.First) + 1000)),
            "the claimed score" => Tamper.With(replay, header: Tamper.Header(replay.Header, score: replay.Header.Score + 1)),
            _ => Tamper.With(replay, header: Tamper.Header(replay.Header, seed: replay.Header.Seed + 1)),
        };
        // Encoded again after the change, so the verifier gets a readable file and has to find the
        // difference by playing it.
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
            // Has to be in the folder before the session starts, because the engine is given this
            // folder as its data directory.
            File.WriteAllText(Path.Combine(dir, Ui.PlayerSettings.FileName),
                """{"version": 1, "screenShake": "off", "hitFreeze": false, "bindings": {"MoveRight": ["L"], "MoveUp": ["W", "I"]}}""");
            var script = "0.5 click TutorialPopupMenuDisable\n1 down L\n3 up L\n3 down I\n5 up I\n5 down D\n7 up D\n" + ReplayFixture.WanderingScript(4, 40);
            var run = ReplayFixture.Session(script, 2400, seed: 4, dataDir: dir, seedStore: GameHarness.NotFirstStart).MaxBy(r => r.Header.Frames)!;
            var replay = ReplayFile.Read(run.Replay!);
            // Shows that the settings travelled into the replay's start state; without this the
            // verification could pass for a run that never used them.
            Assert.Equal([Key.L], replay.Start.Bindings[InputAction.MoveRight]);
            Assert.Equal((Ui.ShakeLevel.Off, false), (replay.Start.ScreenShake, replay.Start.HitFreeze));
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"{v.Outcome} {v.Detail}");

            // Same input events, but read through default bindings with shake and hit freeze on.
            // The mismatch proves that the verifier applies the recorded settings and not its own.
            var defaults = Tamper.With(replay, start: replay.Start.WithSettings(Ui.GameActions.NewBindings(), Ui.ShakeLevel.On, true));
            var back = ReplayVerifier.Verify(ReplayFile.Write(defaults));
            Assert.True(back.Outcome == VerifyOutcome.Mismatch, $"{back.Outcome} {back.Detail}");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>What a run may count from: a replay that starts anywhere else is refused before it is played.</summary>
public class RunStartTests
{
    /// <summary>
    /// One recorded session serves all the tests here, made when first needed. The array is shared,
    /// so tests decode their own copy with ReplayFile.Read and must not write into the bytes.
    /// </summary>
    private static readonly Lazy<byte[]> Honest = new(() =>
        ReplayFixture.Session(ReplayFixture.WanderingScript(6, 20), 900, seed: 6, seedStore: GameHarness.NotFirstStart)[0].Replay!);

    public static TheoryData<string, string> Starts => new()
    {
        // the change, a piece of the refusal
        { "score", "ScoreManager.Score is 1000000, not 0" },
        { "kills", "ScoreManager.KillsThisRun is 7, not 0" },
        { "gold this run", "GoldScript.goldThisRun is 30, not 0" },
        { "paused", "Player.isPaused is True, not False" },
        { "level", "Player_Level is 16, outside 1..15" },
        { "flag", "DoubleScore is 2, not 0 or 1" },
        { "gold", "GoldAmount is -1" },
        { "experience", "Current_XP is 90" },
        { "two characters", "2 characters are selected" },
        { "a weapon not bought", "the weapon Flamethrower is selected but not bought" },
        { "physics step", "the physics step is 0.005 s, not 0.02 s" },
        { "slow motion", "the time scale is 0.5, not 1" },
        { "catch-up limit", "catch-up limit is 10 s" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_with_any_value_off_a_runs_start_is_refused_with_what_is_off(string change, string why)
    {
        var r = ReplayFile.Read(Honest.Value);
        var s = r.Start;
        // Most cases sit just past a limit: level 16 where 15 is the highest, 90 experience with a
        // maximum of 60. The second character is marked as purchased, so the refusal is about two
        // being selected and not about ownership.
        var start = change switch
        {
            "score" => s.WithClassWide(score: 1_000_000),
            "kills" => s.WithClassWide(kills: 7),
            "gold this run" => s.WithClassWide(goldThisRun: 30),
            "paused" => s.WithClassWide(paused: true),
            "level" => s.WithInt(PrefKeys.Player_Level, 16),
            "flag" => s.WithInt(PrefKeys.DoubleScore, 2),
            "gold" => s.WithInt(PrefKeys.GoldAmount, -1),
            "experience" => s.WithFloat(PrefKeys.Max_XP, 60).WithFloat(PrefKeys.Current_XP, 90),
            "two characters" => s.WithInt(PrefKeys.IsWizardPurchased, 1).WithInt(PrefKeys.IsWizardActive, 1).WithInt(PrefKeys.IsKnightActive, 1),
            "a weapon not bought" => s.WithInt(PrefKeys.IsFlamethrowerActive, 1),
            _ => s,
        };
        // The three engine settings fall through the switch unchanged and are set here, directly
        // on the decoded start state. That is harmless to other cases because each one decodes the
        // replay afresh.
        if (change == "physics step") start.Engine.FixedDeltaTime = 0.005f;
        if (change == "slow motion") start.Engine.TimeScale = 0.5f;
        if (change == "catch-up limit") start.Engine.MaximumDeltaTime = 10f;
        var v = ReplayVerifier.Verify(ReplayFile.Write(Tamper.With(r, start: start)));
        Assert.True(v.Outcome == VerifyOutcome.StartState, $"{change}: {v.Outcome} {v.Detail}");
        // The outcome alone could come from some other bad value, so the detail must name the one
        // that was changed.
        Assert.Contains(why, v.Detail);
        Assert.Null(v.Recomputed); // refused before it was played
    }

    [Fact]
    public void The_loadout_is_read_from_the_start_state_and_a_bought_selection_verifies()
    {
        Assert.Equal("knight-sword", ReplayVerifier.Verify(Honest.Value).Loadout);
        var r = ReplayFile.Read(Honest.Value);
        // Selecting the elf also means deselecting the knight, or two characters would be active
        // and the start refused. The purchase flags are set for the same reason: a selection has
        // to be bought.
        var elf = r.Start.WithInt(PrefKeys.IsElfPurchased, 1).WithInt(PrefKeys.IsElfActive, 1).WithInt(PrefKeys.IsKnightActive, 0)
            .WithInt(PrefKeys.IsStaffWeaponPurchased, 1).WithInt(PrefKeys.IsStaffActive, 1).WithInt(PrefKeys.ShieldStatus, 1).WithInt(PrefKeys.DoubleScore, 1);
        var v = ReplayVerifier.Verify(ReplayFile.Write(Tamper.With(r, start: elf)));
        // The loadout is built from the start state, so it is filled in even though the outcome is
        // a mismatch.
        Assert.Equal("elf-ice-staff-shield-double-score", v.Loadout);
        Assert.Equal(VerifyOutcome.Mismatch, v.Outcome); // a start it may count from, but the run played with another
    }

    [Fact]
    public void Every_run_a_session_records_starts_from_a_runs_start_whatever_the_run_before_left()
    {
        // Deaths, continues, the shop and gold between runs: the class-wide values a run counts for itself start again at 0.
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(8, 200), 200 * 60, seed: 8, seedStore: GameHarness.NotFirstStart);
        // Three runs give at least two starts that follow an earlier run, which is where leftovers
        // could show.
        Assert.True(runs.Count >= 3, $"only {runs.Count} runs");
        // Problem returns null for an allowed start and otherwise a text, which the failed
        // assertion then shows.
        foreach (var run in runs)
            Assert.Null(RunStart.Problem(ReplayFile.Read(run.Replay!).Start));
    }
}
