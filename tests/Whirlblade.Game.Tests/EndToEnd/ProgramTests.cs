/*
 * Calls Program.Run in process with headless command lines and judges each run by its exit code,
 * its error text and the JSON snapshot written by --dump-state. Run builds the arguments, writes
 * the optional script and parses the snapshot; Object then picks one scene object out of it by
 * name. xUnit makes a new instance for each test case, so each gets its own temporary folder,
 * created in the constructor and deleted with its contents in Dispose. What carries over from one
 * run to the next inside a test is the data folder passed in.
 */
using System.Text.Json;

namespace Whirlblade.Game.Tests;

/// <summary>The program run headless, as a player or a bug report would run it.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-e2e-" + Guid.NewGuid().ToString("N"));

    public ProgramTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The state is null when no snapshot file exists afterwards, which is how a test sees that a
    /// run stopped early. Scripts share one file name and are overwritten by the next call; runs
    /// whose snapshots are compared later need different snapshot names.
    /// </summary>
    private (int code, string err, JsonDocument? state) Run(string dataDir, string? script, int frames, string snapshotName = "state.json",
        params string[] extra)
    {
        var args = new List<string>
        {
            "--headless", "--scene", "BASEGAME", "--frames", frames.ToString(), "--data-dir", dataDir, "--dump-state", Path.Combine(dir, snapshotName),
        };
        if (script is not null)
        {
            var path = Path.Combine(dir, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(new[] { "--script", path });
        }
        args.AddRange(extra);
        var err = new StringWriter();
        int code = Program.Run(args.ToArray(), new StringWriter(), err);
        var snapshot = Path.Combine(dir, snapshotName);
        return (code, err.ToString(), File.Exists(snapshot) ? JsonDocument.Parse(File.ReadAllText(snapshot)) : null);
    }

    private static JsonElement Object(JsonDocument s, string name) =>
        s.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    [Fact]
    public void First_start_shows_the_tutorial_and_a_second_start_does_not()
    {
        string data = Path.Combine(dir, "data");
        var (code, _, s) = Run(data, null, 120);
        Assert.Equal(0, code);
        Assert.True(Object(s!, "TutorialPopup").GetProperty("active").GetBoolean());
        Assert.Equal(0, s!.RootElement.GetProperty("timeScale").GetSingle());
        Assert.Equal(0, s.RootElement.GetProperty("prefs").GetProperty("ints").GetProperty("FIRSTTIMEOPENING").GetInt32());
        // Contains on a sequence compares whole entries, so the line "NOT First Time Opening"
        // would not satisfy this.
        Assert.Contains("First Time Opening", s.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()));

        // The same data folder is what makes this the second start; ten frames are enough because
        // only the log is read.
        var (_, _, again) = Run(data, null, 10);
        Assert.Contains("NOT First Time Opening", again!.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    [Fact]
    public void A_script_moves_the_player_and_pauses_and_the_same_seed_gives_the_same_snapshot()
    {
        // At 60 frames a second, 270 frames are 4.5 s, just past the last tap. D is held for one
        // second, and the three Escape taps pause, resume and pause again, so the run must end
        // paused.
        const string script = "0.5 click TutorialPopupMenuDisable\n1.0 down D\n2.0 up D\n3.0 tap Escape\n3.5 tap Escape\n4.0 tap Escape\n";
        var (code, err, s) = Run(Path.Combine(dir, "a"), script, 270, "a.json", "--seed", "7");
        Assert.True(code == 0, err);
        float x = Object(s!, "Player").GetProperty("x").GetSingle();
        Assert.InRange(x, 4.5f, 5.5f);
        Assert.Equal(0, s!.RootElement.GetProperty("timeScale").GetSingle());
        Assert.True(Object(s, "PausePanel").GetProperty("active").GetBoolean());
        Assert.True(s.RootElement.GetProperty("statics").GetProperty("Player.isPaused").GetBoolean());

        Run(Path.Combine(dir, "b"), script, 270, "b.json", "--seed", "7");
        // Each run has its own data folder, so lines that mention the temporary path differ and
        // are dropped; the remaining lines must match character for character.
        string Strip(string text) => string.Join('\n', text.Split('\n').Where(l => !l.Contains(dir)));
        Assert.Equal(Strip(File.ReadAllText(Path.Combine(dir, "a.json"))), Strip(File.ReadAllText(Path.Combine(dir, "b.json"))));
    }

    [Fact]
    public void A_binding_kept_in_the_settings_file_moves_the_player_with_its_key_and_the_replaced_key_no_longer()
    {
        // Each key gets a fresh data folder with the settings file in place before the program
        // starts, so no run sees what another one stored.
        float XAfterHolding(string key)
        {
            string data = Path.Combine(dir, "bound-" + key);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{\"version\": 1, \"bindings\": {\"MoveRight\": [\"L\", \"Right\", \"PadRight\"]}}");
            var (code, err, s) = Run(data, $"0.5 click TutorialPopupMenuDisable\n1.0 down {key}\n2.0 up {key}\n", 150, key + ".json");
            Assert.True(code == 0, err);
            // A file set aside as corrupt would mean the bindings were not taken from it, and the
            // distance would prove nothing about them.
            Assert.Empty(Directory.GetFiles(data, "settings.json.corrupt-*"));
            return Object(s!, "Player").GetProperty("x").GetSingle();
        }
        Assert.InRange(XAfterHolding("L"), 4.5f, 5.5f);
        // D is missing from the MoveRight list, so a second of holding it leaves the player at the
        // start, x = 0.
        Assert.InRange(XAfterHolding("D"), -0.01f, 0.01f);
        Assert.InRange(XAfterHolding("Right"), 4.5f, 5.5f); // the keys kept beside it still work
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "-3")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png", "--frames", "2")]
    [InlineData("--size", "12x9")]
    [InlineData("verify", "--jobs", "0", "a.wbreplay")]
    [InlineData("verify", "--jobs", "many", "a.wbreplay")]
    [InlineData("verify", "a.wbreplay", "--jobs")]
    [InlineData("--autopilot=champion")]
    [InlineData("--autopilot=")]
    public void A_bad_command_line_names_the_flag_and_exits_2(params string[] args)
    {
        var err = new StringWriter();
        Assert.Equal(2, Program.Run(args, new StringWriter(), err));
        // Picks the argument the message must name: the second after --headless, --jobs wherever
        // it stands after verify, otherwise the first. For "verify a.wbreplay --jobs" that is
        // index 2; for "--autopilot=champion" it is the whole argument with its value.
        Assert.Contains(args[args[0] == "--headless" ? 1 : args[0] == "verify" ? Array.IndexOf(args, "--jobs") : 0], err.ToString());
        Assert.Contains("usage:", err.ToString());
    }

    [Fact]
    public void A_bad_script_line_stops_before_the_first_frame()
    {
        // The first line is valid and "hold" on the second is not a known verb, so the error must
        // carry line number 2, counted from 1. The null snapshot shows that nothing was played.
        var (code, err, s) = Run(Path.Combine(dir, "c"), "0.5 down D\n1 hold D\n", 10);
        Assert.Equal(2, code);
        Assert.StartsWith("script:2: ", err);
        Assert.Null(s);
    }
}
