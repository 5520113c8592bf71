/*
 * Runs the computer-played game in three ways: through Program.Run with command-line options,
 * through Balance.Play for the survival statistics, and in a GameEngine stepped by hand for the
 * attract screen. RunToDeath serves the command-line tests: it plays one headless run and returns
 * the state dumped at its end, so two runs can be compared by their numbers. Equal seeds must give
 * equal runs, and the replay test rests on this. The files go into a temporary folder made for
 * each test and deleted after it.
 */
using System.Text.Json;
using Whirlblade.Bench;
using Whirlblade.Engine;
using Whirlblade.Game.Autopilot;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests;

/// <summary>The autopilot playing the program headless at its levels, and the attract screen's demo run.</summary>
public sealed class AutopilotTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time, or a folder left by an aborted run,
    /// from getting in each other's way.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-autopilot-" + Guid.NewGuid().ToString("N"));

    public AutopilotTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The name must be new within a test: it gives the run its own data folder, so the run starts
    /// as on a first launch, without progress from another. Extra options go last on the command
    /// line.
    /// </summary>
    private JsonElement RunToDeath(string name, ulong seed, string autopilot = "--autopilot", params string[] extra)
    {
        string state = Path.Combine(dir, name + ".json");
        var err = new StringWriter();
        int code = Program.Run(["--headless", autopilot, "--exit-on-death", "--seed", seed.ToString(), "--frames", "60000",
            "--data-dir", Path.Combine(dir, name), "--dump-state", state, .. extra], new StringWriter(), err);
        // Checked before the state is read, so a failed run reports its own error text and not a
        // missing file.
        Assert.True(code == 0, err.ToString());
        return JsonDocument.Parse(File.ReadAllText(state)).RootElement;
    }

    [Fact]
    public void From_the_title_it_starts_a_run_closes_the_tutorial_plays_and_stops_at_its_death_the_same_way_each_time()
    {
        var a = RunToDeath("a", 3);
        Assert.Equal(BaseGameScene.Name, a.GetProperty("scene").GetString());
        var log = a.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Contains("First Time Opening", log);
        Assert.Single(log, l => l!.StartsWith("games service: score", StringComparison.Ordinal));
        Assert.True(a.GetProperty("statics").GetProperty("Player.isPaused").GetBoolean()); // the frame of the death
        Assert.True(a.GetProperty("statics").GetProperty("ScoreManager.Score").GetInt32() >= 5, "it kills");
        Assert.True(a.GetProperty("time").GetSingle() > 25f, "it outlives a player who stands still for the first slimes");
        // Staying below the frame limit shows that the death ended the run and not the limit.
        Assert.True(a.GetProperty("frame").GetInt32() < 60000);

        // The same seed in a fresh data folder; reusing the first would start from its saved
        // progress and could play differently.
        var b = RunToDeath("b", 3);
        Assert.Equal(a.GetProperty("frame").GetInt32(), b.GetProperty("frame").GetInt32());
        Assert.Equal(a.GetProperty("statics").ToString(), b.GetProperty("statics").ToString());
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("average")]
    public void A_lower_levels_run_is_recorded_as_input_and_its_replay_verifies(string level)
    {
        // The level's own randomness never draws from the game's source: the replay, input alone, plays the same run.
        string replay = Path.Combine(dir, level + ".wbreplay");
        var run = RunToDeath(level, 11, "--autopilot=" + level, "--record", replay);
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["verify", replay], output, new StringWriter()));
        Assert.StartsWith("verified ", output.ToString());
        Assert.Contains($" score={run.GetProperty("statics").GetProperty("ScoreManager.Score").GetInt32()} ", output.ToString());
        // Played once more without recording: ending on the same frame shows that recording does
        // not disturb the run.
        Assert.Equal(run.GetProperty("frame").GetInt32(), RunToDeath(level + "-again", 11, "--autopilot=" + level).GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Novice_average_expert_is_the_order_of_median_survival_on_the_free_loadout()
    {
        // The balance report's own runs, fifteen of them (with fewer the median of a level is a few lucky
        // or unlucky runs): run i has the same seed at every level. Each plays in an engine of its own,
        // so they play at once.
        var free = Balance.Loadouts.Single(l => l.Name == Balance.FreeLoadout);
        // The parallel query may return the survival times in any order, which does not matter to
        // a median.
        float Median(AutopilotSkill skill) =>
            Balance.Median(Enumerable.Range(0, 15).AsParallel().Select(i => Balance.Play(free, i, Balance.RunSeed(1, i), skill).Survival).ToList());
        float novice = Median(AutopilotSkill.Novice), average = Median(AutopilotSkill.Average), expert = Median(AutopilotSkill.Expert);
        // Equal medians pass; only a reversed order fails.
        Assert.True(novice <= average && average <= expert, $"median survival: novice {novice} s, average {average} s, expert {expert} s");
    }

    [Fact]
    public void The_autopilot_cannot_share_the_input_with_a_script()
    {
        var err = new StringWriter();
        // The test never creates x.txt, so the refusal has to come from the pair of options and
        // not from reading the script.
        Assert.Equal(2, Program.Run(["--headless", "--autopilot", "--script", "x.txt"], new StringWriter(), err));
        Assert.Contains("--autopilot", err.ToString());
    }

    [Fact]
    public void The_attract_screens_demo_plays_dies_and_starts_again_without_leaving_a_trace()
    {
        string data = Path.Combine(dir, "attract");
        var input = new ScriptedInput();
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = data, InputSource = input, Seed = 5 }))
        {
            engine.World.MakeCurrent();
            GameSetup.Install(engine);
            // Stands for a real player's progress: gold and a chosen character that the demo must
            // neither use nor change.
            engine.Prefs.SetInt(PrefKeys.GoldAmount, 12);
            engine.Prefs.SetInt(PrefKeys.IsElfActive, 1);
            engine.Prefs.Save();
            ShopManager.goldAmount = 12;
            engine.Scenes.LoadSceneImmediately(AttractScene.Name);
            // Counted from after the first load, so a difference in the loop means that the demo
            // has started again.
            int loads = engine.Scenes.LoadCount, restarts = 0, kills = 0;
            // At most 36000 frames of 1/60 s, ten minutes of play; a demo that never restarts
            // fails the check below and does not hang.
            for (int frame = 0; frame < 60 * 600 && restarts < 1; frame++)
            {
                engine.RunFrame(1f / 60f);
                // Kept as a maximum, because the score may be back at 0 by the frame in which the
                // restart is noticed.
                kills = Math.Max(kills, ScoreManager.Score);
                if (engine.Scenes.LoadCount != loads) { loads = engine.Scenes.LoadCount; restarts++; }
                Assert.Equal(AttractScene.Name, engine.Scenes.ActiveSceneName);
                Assert.False(Player.isPaused); // its death never comes: no death menu, no score reported
            }
            Assert.Equal(1, restarts);
            Assert.True(kills > 0, "the demo player plays");
            engine.RunFrame(1f / 60f);
            Assert.Equal(1, Player.Instance!.IsKnightActive); // the free loadout, whatever the player chose

            // A key starts a real run from the real store.
            input.Hold(Key.Space);
            engine.RunFrame(1f / 60f);
            engine.RunFrame(1f / 60f);
            Assert.Equal(BaseGameScene.Name, engine.Scenes.ActiveSceneName);
            Assert.Equal(0, ScoreManager.Score);
            // The real wallet is back: neither the gold collected by the demo nor its own starting
            // total may remain.
            Assert.Equal(12, ShopManager.goldAmount);
            Assert.Equal(1f, engine.Audio.ListenerVolume);
            Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.IsElfActive));
            Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.First)); // the demo's score is no high score
            engine.Shutdown();
        }
        // A second store opened on the file sees only what was really written, not what the engine
        // held in memory.
        var onDisk = new PreferenceStore(Path.Combine(data, GameEngine.PrefsFileName), _ => { });
        Assert.Equal(12, onDisk.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(0, onDisk.GetInt(PrefKeys.First));
        Assert.Equal(0f, onDisk.GetFloat(PrefKeys.Current_XP));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, GameEngine.LogFileName)),
            l => l.StartsWith("games service: score", StringComparison.Ordinal));
    }
}
