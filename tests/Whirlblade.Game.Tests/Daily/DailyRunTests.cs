/*
 * Tests the daily run from the server's answer to the result line on the death screen. Most tests
 * build an engine with a scripted player, put a DailyAttempt in DailyRun.Pending and load the play
 * scene, which turns it into Current and plays it with the ticket's seed and the daily loadout.
 * The player's own preferences are replaced for that run only, and the tests check that they
 * return after a normal end and after a killed game. Others cover the ghost beside a run, the
 * layout of the result, the case without a server, and the parsing and wording in DailyInfo.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Daily;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;
using Whirlblade.Game.Tests.Replays;

namespace Whirlblade.Game.Tests.Daily;

public sealed class DailyRunTests
{
    /// <summary>
    /// A day is one UTC midnight to the next, and its board is "daily-" followed by the date, the
    /// form that DailyInfo.Parse insists on.
    /// </summary>
    private static readonly DailyInfo Today = new("2026-12-30", "daily-2026-12-30", new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc),
        new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc), DailyLoadout.Name);

    /// <summary>
    /// The seed feeds both the engine and the wandering script, so equal arguments replay the same
    /// session. Clearing FIRSTTIMEOPENING keeps the tutorial from freezing the run at its start.
    /// With a data directory the preferences already on disk are read as well.
    /// </summary>
    private static GameEngine NewEngine(ulong seed, float seconds, NullRenderer? renderer = null, string? dataDir = null)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDir, Seed = seed, InputSource = InputScript.Parse(ReplayFixture.WanderingScript(seed, seconds)),
            RecordSounds = false, Renderer = renderer,
        });
        GameSetup.Install(engine);
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        return engine;
    }

    /// <summary>Plays the play scene until its first run has ended (or <paramref name="frames"/>).</summary>
    private static FinishedRun? PlayRun(GameEngine engine, int frames)
    {
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        var recorder = RunRecorder.Of(engine)!;
        // Stops on the frame that finishes the first run. If the frames run out before that, the
        // result is null, and callers that need a run fail on it.
        for (int i = 0; i < frames && recorder.LastRun is null; i++) engine.RunFrame(1f / 60f);
        return recorder.LastRun;
    }

    /// <summary>
    /// Gives the replay bytes of a run with seed 11, allowed up to 240 seconds, for use as a ghost
    /// beside a run of another seed.
    /// </summary>
    private static byte[] EarlierRun()
    {
        using var engine = NewEngine(11, 240);
        return PlayRun(engine, 60 * 240)!.Replay!;
    }

    [Fact]
    public void The_ghost_runs_beside_the_run_and_drawn_over_it_and_the_run_is_byte_for_byte_the_same()
    {
        var ghost = ReplayFile.Read(EarlierRun());
        string Play(bool withGhost, out GhostRun? seen, out int silhouettes, out List<ScreenDraw> screen)
        {
            var renderer = new NullRenderer();
            using var engine = NewEngine(4, 40, renderer);
            using var entered = engine.Enter();
            // Must be set before the scene loads, since the ghost is already read from DailyRun
            // right after the load.
            if (withGhost) DailyRun.Of(engine).GhostOverride = ghost;
            engine.Scenes.LoadSceneImmediately("BASEGAME");
            seen = DailyRun.Of(engine).Ghost;
            for (int i = 0; i < 60 * 40; i++) engine.RunFrame(1f / 60f);
            var last = renderer.LastFrame!;
            // Looks at the last frame only, and knows a silhouette by its texture name ending in
            // "-ghost".
            silhouettes = last.sprites.Count(s => last.TextureOf(s).Name.EndsWith("-ghost", StringComparison.Ordinal));
            screen = [.. last.screen];
            return Snapshot.Write(engine);
        }
        string alone = Play(false, out var none, out int noSilhouettes, out _);
        string beside = Play(true, out var g, out int drawn, out var screen);
        Assert.Null(none);
        Assert.Equal(0, noSilhouettes);
        Assert.NotNull(g);
        // More than 300 frames, so the ghost was really played and not just created.
        Assert.True(g!.FramesPlayed > 60 * 5, $"the ghost played {g.FramesPlayed} frames");
        Assert.NotNull(g.Position);
        // The ghost's own run may end within the 40 seconds, and then no silhouette is required.
        Assert.True(drawn == 1 || g.Finished, "the ghost's player is drawn while its run lasts");
        // Its name (or its marker) lies under the HUD and the menus: drawn before any of the interface's draws.
        var named = screen.Select((d, i) => (d, i)).Where(x => x.d.text?.StartsWith(g.Name, StringComparison.Ordinal) == true).Select(x => x.i).ToList();
        // The ghost's text is drawn exactly once. It is the first screen draw while the ghost runs
        // and the second when it has finished.
        Assert.Equal(g.Finished ? [1] : [0], named);
        Assert.True(screen.Count > named[0] + 1, "the HUD draws over the arena");
        // The snapshots hold the whole state at the end, so a ghost that drew a random number or
        // touched an object of the run would show up here.
        Assert.Equal(alone, beside);
    }

    [Fact]
    public void A_daily_run_plays_the_days_seed_and_loadout_verifies_and_gives_the_player_their_own_loadout_back()
    {
        using var engine = NewEngine(2, 300);
        using var entered = engine.Enter();
        // Own values chosen to differ from the daily's: a Wizard with a shield at level 7 and 33
        // experience, against a Knight at level 1 with none.
        foreach (var (key, value) in new[] { (PrefKeys.IsWizardPurchased, 1), (PrefKeys.IsWizardActive, 1), (PrefKeys.ShieldStatus, 1),
            (PrefKeys.Player_Level, 7) })
            engine.Prefs.SetInt(key, value);
        engine.Prefs.SetFloat(PrefKeys.Current_XP, 33);
        var daily = DailyRun.Of(engine);
        // Waits for the next load of the play scene, which PlayRun performs. The ticket's seed
        // then replaces the engine's seed of 2, as the run's header shows below.
        daily.Pending = new DailyAttempt(Today, new RunTicket(987654321, "t-1"), ranked: true, ghost: null);
        var run = PlayRun(engine, 60 * 300)!;

        Assert.Equal("daily-2026-12-30", run.Header.Board);
        Assert.Equal(987654321UL, run.Header.Seed);
        Assert.Equal("t-1", run.Header.Ticket);
        // Verification is given nothing but the replay bytes, so the loadout it reports must come
        // from them.
        var verified = ReplayVerifier.Verify(run.Replay!);
        Assert.Equal(VerifyOutcome.Verified, verified.Outcome);
        Assert.Equal(DailyLoadout.Name, verified.Loadout);
        var start = ReplayFile.Read(run.Replay!).Start;
        // The replay starts from the daily's level 1 and 0 experience, while the store has the
        // player's 7 and 33 back once the run is over.
        Assert.Equal((1, 0f), (start.Ints[PrefKeys.Player_Level], start.Floats[PrefKeys.Current_XP]));
        Assert.Equal((7, 33f), (engine.Prefs.GetInt(PrefKeys.Player_Level), engine.Prefs.GetFloat(PrefKeys.Current_XP)));
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.IsWizardActive));
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.ShieldStatus));
        // The Knight was active during the run. The player had not selected him, so the flag must
        // be off again.
        Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.IsKnightActive));

        // The attempt stays in Current after its run has ended, which is what lets the death
        // screens and the leaderboard button use it.
        var a = daily.Current!;
        Assert.True(a.Over);
        Assert.StartsWith("Whirlblade daily 2026-12-30 \u2014 ", a.ResultLine);
        Assert.Contains("daily: " + a.ResultLine, engine.Log.Lines);
        // Its death screen's LEADERBOARD shows the day's board, where the score went.
        engine.FindObjectOfType<GamesServiceController>()!.ShowLeaderboardUI();
        Assert.Equal("games service: leaderboard screen for daily-2026-12-30",
            engine.Log.Lines.Last(l => l.Contains("leaderboard screen for", StringComparison.Ordinal)));
        // The next run is the player's own again.
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        // With nothing pending, loading the play scene drops the finished attempt and records to
        // the main board again.
        Assert.Null(daily.Current);
        Assert.Equal("whirlblade-main", RunRecorder.Of(engine)!.Board);
    }

    [Fact]
    public void A_game_killed_mid_daily_starts_next_time_with_the_players_own_level_experience_selection_and_upgrades()
    {
        // A unique folder keeps this test's preferences apart from those of other tests and
        // earlier runs.
        string data = Path.Combine(Path.GetTempPath(), "whirlblade-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var own = new[] { (PrefKeys.IsWizardPurchased, 1), (PrefKeys.IsWizardActive, 1), (PrefKeys.IsKnightActive, 0), (PrefKeys.ShieldStatus, 1),
                (PrefKeys.Player_Level, 7) };
            // Not disposed by a using: the game is dropped mid-run, with no quit and no end of the run.
            var engine = NewEngine(2, 300, dataDir: data);
            using (engine.Enter())
            {
                foreach (var (key, value) in own) engine.Prefs.SetInt(key, value);
                engine.Prefs.SetFloat(PrefKeys.Current_XP, 33);
                // Puts the player's own values on disk before the daily replaces them in memory.
                engine.Prefs.Save();
                DailyRun.Of(engine).Pending = new DailyAttempt(Today, new RunTicket(987654321, "t-1"), ranked: true, ghost: null);
                engine.Scenes.LoadSceneImmediately("BASEGAME");
                // Counted after the load, so only writes during play are measured. The explicit
                // Save below accounts for one, and the check for more than saves + 1 demands at
                // least one other.
                int saves = engine.Prefs.SaveCount;
                for (int i = 0; i < 60 * 20; i++) engine.RunFrame(1f / 60f);
                engine.Prefs.SetInt(PrefKeys.GoldAmount, 4321); // a value the daily does not set still reaches the disk
                engine.Prefs.Save();
                // The 1200 frames must leave the run unfinished; had it ended, the values would
                // have been given back in the normal way and the test would prove nothing.
                Assert.Null(RunRecorder.Of(engine)!.LastRun);
                // In memory the daily's selection is in force, Knight on and Wizard off, even
                // though a save has just been made.
                Assert.Equal((0, 1), (engine.Prefs.GetInt(PrefKeys.IsWizardActive), engine.Prefs.GetInt(PrefKeys.IsKnightActive)));
                Assert.True(engine.Prefs.SaveCount > saves + 1, "the store was written during the daily run");
            }
            // Only the log is closed. Disposing the engine would be an orderly shutdown, which is
            // the very thing this test leaves out.
            engine.Log.Dispose();

            // A second engine on the same folder stands for the next start of the game and sees
            // only what reached the disk.
            using var next = NewEngine(3, 5, dataDir: data);
            foreach (var (key, value) in own) Assert.Equal((key, value), (key, next.Prefs.GetInt(key)));
            Assert.Equal(33f, next.Prefs.GetFloat(PrefKeys.Current_XP));
            // The player never had this key, so it must be absent and not merely 0.
            Assert.False(next.Prefs.HasKey(PrefKeys.DoubleScore));
            Assert.Equal(4321, next.Prefs.GetInt(PrefKeys.GoldAmount));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void After_a_daily_run_its_result_fits_the_death_screens_and_the_title_offers_DAILY_again()
    {
        using var engine = NewEngine(2, 300);
        using var entered = engine.Enter();
        var daily = DailyRun.Of(engine);
        daily.Pending = new DailyAttempt(Today, new RunTicket(987654321, "t-1"), ranked: true, ghost: null);
        Assert.NotNull(PlayRun(engine, 60 * 300));
        // The finished attempt is edited in place, and one frame is run so that the screens can
        // take up the new figures. 3599.9 seconds is the longest time under an hour, shown as
        // 59:59.
        var a = daily.Current!;
        // The longest line a day gives: an hour's run and a rank among a great many players.
        (a.SurvivedSeconds, a.Kills, a.Rank, a.Players) = (3599.9, 1234, 123456L, 234567L);
        engine.RunFrame(1f / 60f);

        foreach (var (boxName, screen) in new[] { ("PopupBox", "PopupMenu"), ("DeathBox", "DeathMenu") })
        {
            // The screens start inactive, so they are picked from all objects by name. One frame
            // after activation lets the box lay itself out before its rectangles are read.
            engine.AllObjects.First(o => o.IsAlive && o.name == screen).SetActive(true);
            engine.RunFrame(1f / 60f);
            var box = engine.Find(boxName)!;
            var parts = box.transform.Children.Select(t => t.gameObject.GetComponent<UiElement>()).OfType<UiElement>().ToList();
            var line = (Text)parts.Single(p => p.gameObject.name == "DailyResultLine");
            Assert.Equal(Ui.DailyResult.Shown(a.ResultLine), line.text);
            // Each of its lines within the box's width at the pixel font's widest letters (a 12 px cell at 18 px).
            Rect frame = box.GetComponent<Image>()!.ScreenRect, at = line.ScreenRect;
            // Letters times 12 px must fit the box less 40 px, so a line of 20 letters needs a box
            // at least 280 px wide.
            Assert.All(line.text.Split('\n'), l => Assert.True(l.Length * 12 <= frame.width - 40, $"{screen}: \"{l}\" is wider than its box"));
            // Nothing else of the box lies over the result or its COPY.
            var copy = parts.Single(p => p.gameObject.name == nameof(Ui.DailyResult.CopyResult)).ScreenRect;
            // Every other element directly in the box is tested against both rectangles; the
            // result line and its COPY button are not tested against each other.
            foreach (var other in parts)
            {
                if (other == line || other.gameObject.name == nameof(Ui.DailyResult.CopyResult)) continue;
                foreach (var (name, r) in new[] { ("result", at), ("COPY", copy) })
                    Assert.False(Overlap(r, other.ScreenRect), $"{screen}: {other.gameObject.name} lies over the daily {name}");
            }
            // Screen y grows downwards. The result must not begin above the box, nor the COPY
            // button end below it.
            Assert.True(at.y >= frame.y && copy.y + copy.height <= frame.y + frame.height, $"{screen}: the daily result leaves its box");
        }

        // Back to the title, the day's run is what the keys offer first.
        engine.Scenes.LoadSceneImmediately(0);
        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
        // Current still holds the finished daily at this point, and the title gives DAILY the
        // focus because of it.
        Assert.Equal(nameof(Ui.DailyButton.PlayDaily), engine.Ui.Focused?.gameObject.name);
        // After a run of the player's own, START again.
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        // The play scene was loaded without a pending attempt, which is enough to clear the daily;
        // no run has to be finished.
        engine.Scenes.LoadSceneImmediately(0);
        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(nameof(Ui.MainMenu.StartGame), engine.Ui.Focused?.gameObject.name);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch. With a from x = 0 to 10 and b from 10 to 20, b.x
    /// &lt; a.x + a.width is 10 &lt; 10, so they do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void Without_a_server_the_daily_run_says_why_and_starts_nothing()
    {
        using var engine = NewEngine(1, 5);
        using var entered = engine.Enter();
        var daily = DailyRun.Of(engine);
        bool started = false;
        // A null server is refused at once: the callback is not run and no attempt is left
        // pending, so the next play scene would be an ordinary run.
        Assert.False(daily.Start(null, withGhost: true, () => started = true));
        Assert.False(started);
        Assert.Null(daily.Pending);
        Assert.Equal(DailyRun.State.Unavailable, daily.Status);
        Assert.Equal(DailyRun.NoServer, Ui.DailyButton.Status(daily));
        // The same refusal by the route that waits for its answer, which returns the reason as
        // text naming the command-line option.
        Assert.Equal("the daily run needs a leaderboard server (--leaderboard-url URL)", DailyRun.PrepareNow(engine, TimeSpan.FromSeconds(1)));
        engine.Scenes.LoadSceneImmediately(0);
        engine.RunFrame(1f / 60f);
        var status = engine.Find(Scenes.MainPageBuilder.DailyStatus)!.GetComponent<Text>()!;
        Assert.Equal(DailyRun.NoServer, status.text);
        // The line runs from DAILY's left edge rightwards, clear of START beside it.
        Rect Of(string name) => engine.Find(name)!.GetComponent<Button>()!.ScreenRect;
        Rect line = status.ScreenRect, dailyButton = Of(nameof(Ui.DailyButton.PlayDaily)), start = Of(nameof(Ui.MainMenu.StartGame));
        Assert.Equal(TextAlign.Left, status.alignment);
        // Half a pixel of tolerance allows for rounding in the layout.
        Assert.Equal(dailyButton.x, line.x, 0.5f);
        Assert.True(line.x >= start.x + start.width, $"the daily status (x {line.x}) runs in under START (to x {start.x + start.width})");
        Assert.True(line.x + line.width <= engine.Screen.width, "the daily status leaves the window");
    }

    /// <summary>
    /// Time is cut down to whole seconds, and minutes are not carried into hours: 151.9 becomes
    /// 2:31, 59.99 becomes 0:59 and 3600 becomes 60:00. One kill is singular. A missing rank leaves
    /// that part out, and an unranked run says practice. A rank beyond the player count raises the
    /// count, so rank 3 of 2 reads 3 of 3.
    /// </summary>
    [Theory]
    [InlineData(151.9, 61, true, 12L, 340L, "Whirlblade daily 2026-12-30 \u2014 2:31, 61 kills, rank 12 of 340", "61 kills, rank 12 of 340")]
    [InlineData(59.99, 1, true, null, 0L, "Whirlblade daily 2026-12-30 \u2014 0:59, 1 kill", "1 kill")]
    [InlineData(3600.0, 400, false, null, 0L, "Whirlblade daily 2026-12-30 \u2014 60:00, 400 kills, practice", "400 kills, practice")]
    [InlineData(5.0, 0, true, 3L, 2L, "Whirlblade daily 2026-12-30 \u2014 0:05, 0 kills, rank 3 of 3", "0 kills, rank 3 of 3")]
    public void The_result_line(double seconds, int kills, bool ranked, long? rank, long players, string line, string shownSecondLine)
    {
        Assert.Equal(line, DailyInfo.ResultLine("2026-12-30", seconds, kills, ranked, rank, players));
        // On the death screens: the dash as the font has it, and the figures under the day and the time.
        var shown = Ui.DailyResult.Shown(line).Split('\n');
        // Builds the expected first line from the plain one: the part after the long dash, up to
        // the first comma, is the time, and a hyphen takes the dash's place.
        Assert.Equal(["Whirlblade daily 2026-12-30 - " + line.Split("\u2014 ")[1].Split(',')[0], shownSecondLine], shown);
    }

    /// <summary>
    /// The first answer is complete and accepted. The second pairs a date with another day's board.
    /// The third has a board that matches its date, but the date is not written year first. The
    /// fourth lacks the times and the loadout, and the last is an array instead of an object, so
    /// neither can be read.
    /// </summary>
    [Theory]
    [InlineData("{\"date\":\"2026-12-30\",\"board\":\"daily-2026-12-30\","
        + "\"startsAt\":\"2026-12-30T00:00:00Z\",\"endsAt\":\"2026-12-31T00:00:00Z\","
        + "\"loadout\":\"knight-sword\",\"players\":340,"
        + "\"best\":{\"player\":\"ann\",\"score\":90,\"survivedSeconds\":151.5,\"replay\":\"7\"},"
        + "\"attempt\":\"practice\",\"rank\":12}", null)]
    [InlineData("{\"date\":\"2026-12-30\",\"board\":\"daily-2026-12-31\","
        + "\"startsAt\":\"2026-12-30T00:00:00Z\",\"endsAt\":\"2026-12-31T00:00:00Z\","
        + "\"loadout\":\"knight-sword\"}", "not one day's")]
    [InlineData("{\"date\":\"30.12.2026\",\"board\":\"daily-30.12.2026\","
        + "\"startsAt\":\"2026-12-30T00:00:00Z\",\"endsAt\":\"2026-12-31T00:00:00Z\","
        + "\"loadout\":\"knight-sword\"}", "not one day's")]
    [InlineData("{\"date\":\"2026-12-30\",\"board\":\"daily-2026-12-30\"}", "cannot be read")]
    [InlineData("[]", "cannot be read")]
    public void The_servers_answer_is_read_or_refused(string json, string? refusal)
    {
        // Refused answers raise a FormatException, and only a part of its message is compared, so
        // the wording around it may change.
        if (refusal is not null)
        {
            Assert.Contains(refusal, Assert.Throws<FormatException>(() => DailyInfo.Parse(json)).Message);
            return;
        }
        var info = DailyInfo.Parse(json);
        // An attempt of "practice" means that the next run is not ranked, although this player
        // already holds rank 12.
        Assert.Equal(("daily-2026-12-30", 12L, 340L, false), (info.Board, info.Rank, info.Players, info.NextIsRanked));
        Assert.Equal(new DailyBest("ann", 90, 151.5, "7"), info.Best);
    }
}
