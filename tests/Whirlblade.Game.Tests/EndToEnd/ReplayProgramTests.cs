/*
 * Checks replays end to end through Program.Run: a scripted headless session records a run, then
 * verify re-simulates it or replay plays it, and the tests read the exit code and printed lines.
 * Bad inputs are made from a good recording by cutting its bytes, changing its header or rewriting
 * its frames, so each one differs from a valid file in a known way. Exit code 0 means all is well,
 * 1 a mismatch or a refusal, and 2 an unreadable file or a bad command line. Stored hashes the
 * data folder so that a test can show that replaying leaves the saves alone. The last test calls
 * the folder's keep rule directly, with made-up entries.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests;

/// <summary>Recording, verifying and watching through the program's command line, headless.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayProgramTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Both output streams go to one writer, so the tests see results and errors in the order they
    /// were printed.
    /// </summary>
    private static (int code, string output) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = Program.Run(args, output, output);
        return (code, output.ToString());
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The moment of death is not known in advance, so the script tries every second: for t = 2 it
    /// clicks ShowDeathMenu at 2 and does the given action at 2.5, and so on to 199.5. Clicks that
    /// come while the run is still going must therefore do no harm.
    /// </summary>
    private static string StandStillUntilDeath(string thenEverySecond)
    {
        var sb = new StringBuilder("0.5 click TutorialPopupMenuDisable\n");
        for (int t = 2; t < 200; t++) sb.Append(t).Append(" click ShowDeathMenu\n").Append(t).Append(".5 ").Append(thenEverySecond).Append('\n');
        return sb.Append("200 quit\n").ToString();
    }

    /// <summary>Stands still (the run ends long before 120 s), on to the death menu, then <paramref name="action"/> once.</summary>
    private static string StandStillThenOnce(string action)
    {
        var sb = new StringBuilder("0.5 click TutorialPopupMenuDisable\n");
        for (int t = 2; t < 120; t++) sb.Append(t).Append(" click ShowDeathMenu\n");
        return sb.Append("120 ").Append(action).Append("\n125 quit\n").ToString();
    }

    /// <summary>Every file of the data folder, except the replays (and the log, which every start rewrites).</summary>
    private static SortedDictionary<string, string> Stored(string data) =>
        new(Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + ReplayLibrary.FolderName + Path.DirectorySeparatorChar)
                && !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(data, f), f => Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);

    [Fact]
    public void Record_verify_and_replay_from_the_command_line()
    {
        // The recording asked for with --record lies outside the data folder, so it comes on top
        // of the replays the game keeps by itself.
        string data = Path.Combine(dir, "data"), rec = Path.Combine(dir, "first.wbreplay");
        var (code, _) = Run("--headless", "--scene", "BASEGAME", "--frames", "4000", "--data-dir", data, "--record", rec,
            "--script", Script("s.txt", StandStillUntilDeath("click Continue")));
        Assert.Equal(0, code);
        var kept = Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName));
        // 4000 frames are about 66 s, and each Continue after a death begins another run, so one
        // session must leave several replays.
        Assert.True(kept.Length >= 2, $"{kept.Length} replays kept");

        (code, var output) = Run(["verify", rec, .. kept]);
        Assert.True(code == 0, output);
        var lines = output.Trim().Split('\n');
        // One line per file, in the order of the arguments; this is why the first line can be
        // matched against the recording below.
        Assert.Equal(kept.Length + 1, lines.Length);
        Assert.Matches(@"^verified .*first\.wbreplay score=\d+ frames=\d+ survived_s=\d+\.\d\d kills=\d+ state=[0-9a-f]{32} loadout=knight-sword$", lines[0]);

        string damaged = Path.Combine(dir, "damaged.wbreplay");
        // Only the first 40 bytes are kept, so the file begins like a replay and then breaks off.
        File.WriteAllBytes(damaged, File.ReadAllBytes(rec)[..40]);
        (code, output) = Run("verify", rec, damaged, Path.Combine(dir, "missing.wbreplay"));
        // The good recording in the same call does not soften the exit code: one unreadable file
        // is enough for 2.
        Assert.Equal(2, code);
        Assert.Contains($"unreadable {damaged}: the file is truncated", output);
        Assert.Contains("missing.wbreplay: no such file", output);

        // Only the score in the header is raised, by 50; the frames stay as recorded. Playing them
        // again therefore yields the old score, and verify has to report both numbers.
        var tampered = ReplayFile.Read(File.ReadAllBytes(rec));
        string cheat = Path.Combine(dir, "cheat.wbreplay");
        File.WriteAllBytes(cheat,
            ReplayFile.Write(Replays.Tamper.With(tampered, header: Replays.Tamper.Header(tampered.Header, score: tampered.Header.Score + 50))));
        (code, output) = Run("verify", cheat);
        Assert.Equal(1, code);
        Assert.StartsWith($"mismatch {cheat}: score {tampered.Header.Score + 50} recorded, {tampered.Header.Score} re-simulated", output);

        // Several at once, on threads of this process: the same lines in the same order, the same exit code.
        string[] all = [rec, damaged, .. kept, cheat, Path.Combine(dir, "missing.wbreplay")];
        var oneByOne = Run(["verify", "--jobs", "1", .. all]);
        // The list holds both a mismatch, which alone gives 1, and unreadable files, which give 2;
        // the higher code wins.
        Assert.Equal(2, oneByOne.code);
        // The tuples compare exit code and full text at once, so a line printed out of order by a
        // faster thread would fail here.
        Assert.Equal(oneByOne, Run(["verify", "--jobs", "4", .. all]));
        Assert.Equal(oneByOne, Run(["verify", .. all]));

        string state = Path.Combine(dir, "replayed.json");
        // Taken after recording and before the replay, so a save changed by watching would show up
        // as a different hash.
        var before = Stored(data);
        (code, output) = Run("replay", rec, "--headless", "--data-dir", data, "--dump-state", state);
        Assert.Equal(0, code);
        Assert.StartsWith($"replayed {rec} score=", output);
        Assert.Contains("\"scene\": \"BASEGAME\"", File.ReadAllText(state));
        Assert.Equal(before, Stored(data));
    }

    [Fact]
    public void Watching_from_the_death_menu_returns_to_the_death_menu_and_changes_nothing_stored()
    {
        // Two sessions with the same seed and the same timing, one that watches the replay at 120
        // s and one that clicks a name that is not there. Any difference in their saves then comes
        // from the watching. The 20000 frames are only an upper limit, as the script quits at 125
        // s.
        string watched = Path.Combine(dir, "watched"), plain = Path.Combine(dir, "plain");
        var (code, _) = Run("--headless", "--scene", "BASEGAME", "--frames", "20000", "--data-dir", watched, "--seed", "4",
            "--script", Script("w.txt", StandStillThenOnce("click WatchReplay")), "--dump-state", Path.Combine(dir, "w.json"));
        Assert.Equal(0, code);
        var log = File.ReadAllLines(Path.Combine(watched, "whirlblade.log"));
        // The third and fifth words of the log line must be equal for the watched run to count as
        // faithfully replayed.
        Assert.Contains(log, l => l.StartsWith("replay: watched ", StringComparison.Ordinal) && l.Split(' ')[2] == l.Split(' ')[4]);
        // Back where the replay was opened: the run's death menu, still there.
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "w.json")));
        Assert.Equal("BASEGAME", state.RootElement.GetProperty("scene").GetString());
        Assert.Contains(state.RootElement.GetProperty("objects").EnumerateArray(),
            o => o.GetProperty("name").GetString() == "DeathMenu" && o.GetProperty("active").GetBoolean());

        // The same session without the watch: every stored file is the same (leaderboard dates aside).
        (code, _) = Run("--headless", "--scene", "BASEGAME", "--frames", "20000", "--data-dir", plain, "--seed", "4",
            "--script", Script("p.txt", StandStillThenOnce("click NothingHere")));
        Assert.Equal(0, code);
        // Dates come from the clock and differ between the two sessions, so they are blanked
        // before the comparison.
        static string NoDates(string s) => System.Text.RegularExpressions.Regex.Replace(s, "\"date\":\\s*\"[^\"]*\"", "");
        foreach (var name in new[] { "prefs.json", "leaderboard.json", "goals.json" })
            Assert.Equal(NoDates(File.ReadAllText(Path.Combine(plain, name))), NoDates(File.ReadAllText(Path.Combine(watched, name))));
    }

    [Fact]
    public void Verify_refuses_a_run_past_its_bounds_before_it_plays_it_and_takes_the_bounds_given()
    {
        // 600 frames are ten seconds of play, enough to hold the pause put in at frame 60 and the
        // limit of 5.51 s tried at the end.
        string data = Path.Combine(dir, "data"), rec = Path.Combine(dir, "run.wbreplay");
        var (code, _) = Run("--headless", "--scene", "BASEGAME", "--frames", "600", "--data-dir", data, "--record", rec,
            "--script", Script("s.txt", "0.5 click TutorialPopupMenuDisable\n"));
        Assert.Equal(0, code);
        var replay = ReplayFile.Read(File.ReadAllBytes(rec));
        // Paused a second in, then ten million frames of one byte in which nothing changes: 46 hours of pause in a few hundred bytes.
        bool Pause(int i, FrameCodec.State s) => (s.Input.Held[(int)Engine.Key.Escape] = i == 60) || true;
        // Pause holds Escape in frame 60 only and releases it in all others; "|| true" is there
        // because the assignment itself yields false for those. With 62 frames, numbers 0 to 61,
        // the key goes down and up again before the cut.
        var cut = ReplayFrames.Rewrite(replay, Pause, out _, frames: 62);
        string hostile = Path.Combine(dir, "paused.wbreplay");
        // Header, frame count and frame data have to agree, or the file could be turned away for
        // another reason than its length. The added zero bytes compress well, which keeps the file
        // under 4096 bytes.
        File.WriteAllBytes(hostile, ReplayFile.Write(Replays.Tamper.With(cut, header: Replays.Tamper.Header(cut.Header, frames: 10_000_000),
            frames: [.. cut.FrameData, .. new byte[10_000_000 - 62]], frameCount: 10_000_000)));
        Assert.True(new FileInfo(hostile).Length < 4096);
        (code, var output) = Run("verify", hostile);
        Assert.Equal(1, code);
        // The bound follows from the count alone, at one millisecond a frame: 10,000,000 frames
        // make 10000 s, so nothing has to be played.
        Assert.StartsWith($"refused {hostile}: too_long: 10000000 frames take at least 10000 s", output);

        // Eleven minutes paused in 2,000 frames of a third of a second: within the time allowed, past the pause allowed.
        var stood = ReplayFrames.Rewrite(replay, (i, s) =>
        {
            Pause(i, s);
            // Frames 61 to 2059 are 1999 frames of a third of a second, about 666 s: over the
            // default limit of 600 s and under the 900 s given further down.
            if (i > 60) s.Delta = 1f / 3f;
            return true;
        }, out _, frames: 2060);
        string standing = Path.Combine(dir, "standing.wbreplay");
        File.WriteAllBytes(standing, ReplayFile.Write(Replays.Tamper.With(stood, header: Replays.Tamper.Header(stood.Header, frames: 2060))));
        (code, output) = Run("verify", standing);
        Assert.Equal(1, code);
        Assert.StartsWith($"refused {standing}: paused: the run stood still (paused) for more than 600 s", output);
        (code, output) = Run("verify", "--max-paused", "900", standing);
        Assert.StartsWith($"mismatch {standing}:", output); // played through: it ends otherwise than its header says
        (code, output) = Run("verify", "--max-seconds", "5.51", rec);
        // At 60 frames a second 5.51 s are 330.6 frames, so frame 331 is the first one past the
        // limit.
        Assert.StartsWith($"refused {rec}: too_long: by frame 331 of", output);
        // A value that is no number is a command line error, hence 2, while a run refused for its
        // length gives 1.
        Assert.Equal(2, Run("verify", "--max-paused", "soon", rec).code);
    }

    [Fact]
    public void The_version_printed_for_a_bug_report_is_the_one_a_replay_needs_the_log_and_the_title_show()
    {
        var (code, output) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("whirlblade " + ReplayFile.CurrentGameVersion, output.Trim());
        Assert.Equal(BuildVersion.Line, output.Trim());

        // One source: WhirlbladeVersion in Directory.Build.props, then the commit, in every assembly built.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Directory.Build.props"))) root = root.Parent;
        Assert.NotNull(root);
        var declared = Regex.Match(File.ReadAllText(Path.Combine(root.FullName, "Directory.Build.props")), "<WhirlbladeVersion>([^<]+)</WhirlbladeVersion>")
            .Groups[1].Value;
        // Escape makes the dots in the number literal. The commit part, a plus sign and ten hex
        // digits, may be absent.
        Assert.Matches("^" + Regex.Escape(declared) + @"(\+[0-9a-f]{10})?$", BuildVersion.Text);
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(ReplayFile).Assembly, typeof(BuildVersion).Assembly })
            Assert.Equal(BuildVersion.Text, assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

        string data = Path.Combine(dir, "data");
        Assert.Equal(0, Run("--headless", "--frames", "3", "--data-dir", data).code);
        // The version has to be the very first line of the log, ahead of whatever the start
        // writes.
        Assert.Equal(BuildVersion.Line, File.ReadLines(Path.Combine(data, "whirlblade.log")).First());
        using var title = new GameHarness(scene: Scenes.TitleScene.Name);
        title.Step();
        Assert.Equal(BuildVersion.Line, title.Get<Text>("VersionLabel").text);
    }

    [Fact]
    public void Verify_and_replay_refuse_a_device_a_pipe_or_a_folder_at_once()
    {
        string pipe = Path.Combine(dir, "pipe.wbreplay");
        // The pipe must exist before verify looks at it, so the test waits for mkfifo, a Unix
        // command, to finish.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
        // A device never ends (reading it all ran out of memory), a pipe with no writer never opens.
        foreach (var (path, why) in new[]
                 {
                     ("/dev/zero", "not a regular file (a device or a pipe)"), (pipe, "not a regular file (a device or a pipe)"), (dir, "it is a folder"),
                 })
        {
            var (code, output) = Run("verify", path);
            Assert.Equal(2, code);
            // The whole output is compared, so a refusal prints this one line and nothing else.
            Assert.Equal($"unreadable {path}: {why}", output.Trim());
            (code, output) = Run("replay", path, "--headless");
            Assert.Equal(2, code);
            Assert.Contains($"whirlblade: replay {path}: {why}", output);
        }
    }

    [Theory]
    // runs on one board, whether the later runs scored better, how many are kept (the latest 10 and the best 20)
    [InlineData(30, true, 20)]     // the best 20 are also the latest 20
    [InlineData(35, false, 30)]    // the best 20 are the oldest: they and the latest 10 stay, 5 in between go
    [InlineData(5, false, 5)]      // fewer than either limit: all kept
    public void The_replay_folder_keeps_the_latest_runs_and_each_boards_best(int runs, bool laterBetter, int kept)
    {
        // Latest first, as the folder lists them.
        var entries = Enumerable.Range(0, runs)
            .Select(i => new ReplayLibrary.Entry($"r{i}", new DateTime(2026, 1, 1).AddMinutes(runs - i), laterBetter ? 100 - i : 100 + i, "main"))
            .ToList();
        // With 35 runs and older ones better, entry i scores 100 + i: the best 20 are 15 to 34,
        // the latest 10 are 0 to 9, and 10 to 14 go, which leaves 30. The time passed in is later
        // than every entry's.
        var keep = ReplayLibrary.Kept(entries, new DateTime(2026, 1, 2));
        Assert.Equal(kept, keep.Count);
        Assert.All(entries.Take(ReplayLibrary.Latest), e => Assert.Contains(e, keep));
        Assert.All(entries.OrderByDescending(e => e.Score).Take(ReplayLibrary.BestPerBoard), e => Assert.Contains(e, keep));
    }
}
