/*
 * Runs the program inside the test process with arguments, scripts and paths it cannot use, and
 * checks the exit code and the error text. The tests go through the Run helper, which catches what
 * is written to the error output. Several then check that the data folder named on the command
 * line was not created, which shows that the refusal came before the game started. Files and pipes
 * are made in a temporary folder that lives as long as the test object.
 */
namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// Whatever the command line or the input script holds, the program answers with one clear message
/// and exit code 2, before it touches the game.
/// </summary>
public sealed class BadInvocationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test case, so each case has its own folder
    /// and starts without a data folder in it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-badrun-" + Guid.NewGuid().ToString("N"));

    public BadInvocationTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Calls the program's entry directly instead of starting a process. The normal output is
    /// dropped; only the exit code and the error text are returned.
    /// </summary>
    private (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        int code = Program.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>
    /// Each row gives the start of the expected message, then the arguments. The numbers sit just
    /// outside their type or form: 18446744073709551616 is one more than the largest 64-bit
    /// unsigned value, and 99999999999 is over the 2147483647 frames allowed. In the second row
    /// --headless must be seen as an option, not taken as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a value", "--headless", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--frames needs a whole number of frames from 1 to 2147483647, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number", "--frames", "99999999999")]
    [InlineData("--frames needs a whole number", "--frames", "1.5")]
    [InlineData("--seed needs a whole number", "--seed", "18446744073709551616")]
    [InlineData("--seed needs a whole number", "--seed", "0x10")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280x")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "99999x720")]
    [InlineData("--leaderboard needs an identifier", "--leaderboard", "../../etc/passwd")]
    [InlineData("--leaderboard needs an identifier", "--leaderboard", "")]
    [InlineData("--screenshot needs --frames", "--screenshot", "shot.png")]
    [InlineData("--script needs a file name, not ''", "--script", "")]
    [InlineData("--dump-state needs a file name, not ''", "--dump-state", "")]
    [InlineData("--screenshot needs a file name, not ''", "--screenshot", "")]
    [InlineData("--data-dir needs a folder name, not ''", "--data-dir", "")]
    [InlineData("--daily starts the day's run itself: it cannot be used with --autopilot", "--daily", "--autopilot")]
    [InlineData("--daily starts the day's run itself", "--daily", "--scene", "BASEGAME")]
    [InlineData("--ghost needs a replay file, not ''", "--ghost", "")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unknown option 'BASEGAME'", "BASEGAME")]
    public void A_command_line_that_cannot_be_used_says_why_and_exits_2(string message, params string[] args)
    {
        var (code, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("whirlblade: " + message, err);
        // A malformed command line also gets the usage text. Errors found later, such as a daily
        // run without a server, are compared whole below and so must come without it.
        Assert.Contains("usage: whirlblade", err);
    }

    [Fact]
    public void A_daily_run_without_a_server_or_a_ghost_that_cannot_be_read_says_why_and_exits_2()
    {
        // These arguments are well formed one by one; it is the value none, which leaves the daily
        // run without a server, that makes them unusable.
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--daily", "--leaderboard-url", "none");
        Assert.Equal(2, code);
        Assert.Equal("whirlblade: --daily: the daily run needs a leaderboard server (--leaderboard-url URL)", err.Trim());

        string junk = Path.Combine(dir, "junk.wbreplay");
        File.WriteAllText(junk, "no replay");
        var (ghostCode, ghostErr) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--ghost", junk);
        Assert.Equal(2, ghostCode);
        // Only the start is compared, so the reason after the path may change its wording without
        // breaking the test.
        Assert.StartsWith($"whirlblade: replay {junk}: ", ghostErr);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are_and_exits_2()
    {
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--scene", "NoSuchScene");
        Assert.Equal(2, code);
        Assert.StartsWith("whirlblade: --scene: no scene 'NoSuchScene' (scenes: 0 Title, 1 READY, 2 BASEGAME, 3 ATTRACT)", err);
    }

    [Fact]
    public void A_script_or_data_folder_that_cannot_be_used_exits_2()
    {
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "missing.txt"));
        Assert.Equal(2, code);
        Assert.StartsWith("whirlblade: cannot read the script ", err);

        // The folder exists, so this must be told apart from the missing file above and named as a
        // folder.
        var (dirCode, dirErr) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", dir);
        Assert.Equal(2, dirCode);
        Assert.Equal($"whirlblade: cannot read the script {dir}: {Path.GetFileName(dir)} is a folder, not a file", dirErr.Trim());

        string aFile = Path.Combine(dir, "plain-file");
        File.WriteAllText(aFile, "not a folder");
        var (dataCode, dataErr) = Run("--headless", "--frames", "5", "--data-dir", aFile);
        Assert.Equal(2, dataCode);
        Assert.Equal($"whirlblade: cannot use the data folder {aFile}: it is a file, not a folder", dataErr.Trim());
    }

    [Theory]
    [InlineData("--script")]
    [InlineData("--dump-state")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public async Task A_pipe_or_a_device_given_as_a_path_is_refused_before_the_run_without_waiting_on_it(string option)
    {
        // Opening a pipe that has no writer blocks, and reading /dev/zero never comes to an end. A
        // program that opened either one to find out what it is would hang.
        string fifo = Path.Combine(dir, "pipe");
        Replays.ReplayLibraryTests.MakeFifo(fifo);
        string data = Path.Combine(dir, "data");
        foreach (var path in new[] { fifo, "/dev/zero" })
        {
            // All the options come with --frames, since --screenshot without it is refused for
            // that reason and the path would not be reached. Only --screenshot runs without
            // --headless.
            string[] args = option == "--screenshot"
                ? ["--frames", "5", "--data-dir", data, option, path]
                : ["--headless", "--frames", "5", "--data-dir", data, option, path];
            // Runs on another thread so that a blocked open cannot hang the test itself; after 20
            // seconds the wait counts as a failure.
            var run = Task.Run(() => Run(args));
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) != run)
            {
                // Let the blocked open through (a reader and a writer at once), then fail.
                using (new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20)));
                Assert.Fail($"{option} {path} waited on the pipe");
            }
            var (code, err) = await run;
            // The script's message gives the full path and then the bare file name; the messages
            // for the output options give the path once.
            string expected = option == "--script"
                ? $"whirlblade: cannot read the script {path}: {Path.GetFileName(path)} is a pipe or a device, not a file"
                : $"whirlblade: {option}: {path} is a pipe or a device, not a file";
            Assert.True(code == 2, $"{option} {path}: {err}");
            Assert.Equal(expected, err.Trim());
            // Both paths use the same data folder, so this also fails if the first refusal left
            // one behind.
            Assert.False(Directory.Exists(data), "nothing may run before the paths are checked");
        }
    }

    [Fact]
    public void A_script_that_counts_out_to_more_than_ten_million_events_is_refused_at_the_line_that_passes_the_limit()
    {
        string path = Path.Combine(dir, "long.script");
        // 100,001 taps a line: 99 lines hold 9,900,099 events, the 100th passes 10 million.
        File.WriteAllText(path, "# taps\n" + string.Concat(Enumerable.Repeat("0..100000 every 1 tap A\n", 200)));

        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", path);

        Assert.Equal(2, code);
        Assert.Equal("script:101: the script holds more than 10,000,000 events with its repeats counted", err.Trim());
    }

    [Fact]
    public void A_binary_script_is_quoted_short_and_without_control_characters()
    {
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        var rng = new Engine.Rng(5);
        var bytes = new byte[100_000];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(rng.NextUInt() % 256);
        bytes[0] = 0x1b; // an escape sequence first: ESC [ 2 J would clear the terminal
        bytes[1] = (byte)'[';
        bytes[2] = (byte)'2';
        bytes[3] = (byte)'J';
        // One long first word: no white space or comment sign, and no byte that starts a (white space) character.
        for (int i = 4; i < bytes.Length; i++)
            bytes[i] = bytes[i] >= 0xC0 ? (byte)0xFF : char.IsWhiteSpace((char)bytes[i]) || bytes[i] == '#' ? (byte)0x01 : bytes[i];
        string path = Path.Combine(dir, "binary.script");
        File.WriteAllBytes(path, bytes);

        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", path);

        Assert.Equal(2, code);
        // The escape character is shown as a question mark, while the printable characters after
        // it stay as they are.
        Assert.StartsWith("script:1: '?[2J", err);
        // The dots mark where the quoted word was cut: it is nearly 100,000 bytes long, and the
        // whole message must stay under 200 characters.
        Assert.EndsWith("...' is not a time in seconds (0 or more)", err.Trim());
        Assert.True(err.Length < 200, err.Length + " characters");
        // The line end is a control character too, so it is trimmed first. The replacement
        // character U+FFFD is what bytes that are not valid UTF-8 decode to, and it must not show
        // either.
        Assert.DoesNotContain(err.TrimEnd(), c => char.IsControl(c) || c == '\uFFFD');
    }

    [Fact]
    public void An_output_that_cannot_be_written_or_a_script_over_the_limit_stops_the_program_before_the_run()
    {
        string aFile = Path.Combine(dir, "plain-file");
        File.WriteAllText(aFile, "not a folder");
        string data = Path.Combine(dir, "data");
        // Three ways to fail before the run: an output path that is a folder, an output path that
        // goes through a plain file as if it were a folder, and a script 1 MB over the limit.
        var cases = new (string[] args, string message)[]
        {
            (["--dump-state", dir], $"whirlblade: --dump-state: {dir} is a folder, not a file"),
            (["--dump-state", Path.Combine(aFile, "state.json")], $"whirlblade: --dump-state: cannot write {Path.Combine(aFile, "state.json")}: "),
            (["--script", SparseFile(Path.Combine(dir, "huge.script"), 17L << 20)],
                "whirlblade: cannot read the script " + Path.Combine(dir, "huge.script") + ": huge.script is 17 MB, over the 16 MB limit"),
        };
        foreach (var (args, message) in cases)
        {
            // With 100000 frames asked for, a refusal that came only when the output is written
            // would come after a long run and leave a data folder.
            var (code, err) = Run(["--headless", "--frames", "100000", "--data-dir", data, .. args]);
            Assert.True(code == 2, string.Join(" ", args) + ": " + err);
            Assert.StartsWith(message, err);
            Assert.False(Directory.Exists(data), "nothing may run before the paths are checked");
        }
        // The plain file stood in the middle of an output path; the failed attempt must not have
        // changed it.
        Assert.Equal("not a folder", File.ReadAllText(aFile));
    }

    /// <summary>
    /// Makes a file of the given length without writing its content, so the test need not produce
    /// 17 MB of text. Returns the path so that the call can stand inside an argument list.
    /// </summary>
    private static string SparseFile(string path, long length)
    {
        using var fs = new FileStream(path, FileMode.Create);
        fs.SetLength(length);
        return path;
    }

    [Theory]
    [InlineData("1 down D\nsoon tap Space\n", 2, "'soon' is not a time")]
    [InlineData("-1 tap Space\n", 1, "'-1' is not a time")]
    [InlineData("NaN tap Space\n", 1, "'NaN' is not a time")]
    [InlineData("Infinity tap Space\n", 1, "'Infinity' is not a time")]
    [InlineData("0.5\n", 1, "missing an action")]
    [InlineData("# comment\n\n0.5 jump\n", 3, "unknown action 'jump'")]
    [InlineData("0.5 down Shift\n", 1, "unknown key 'Shift'")]
    [InlineData("0.5 down d\n", 1, "unknown key 'd'")]
    [InlineData("0.5 down 10\n", 1, "unknown key '10'")]
    [InlineData("0.5 down D E\n", 1, "'down' takes 1 argument, got 2")]
    [InlineData("0.5 stick 2 0\n", 1, "'2' is not a number in -1..1")]
    [InlineData("0.5 pad 0 NaN\n", 1, "'NaN' is not a number in -1..1")]
    [InlineData("0.5 stick 0\n", 1, "'stick' takes 2 arguments, got 1")]
    [InlineData("0.5 click\n", 1, "'click' takes 1 argument, got 0")]
    [InlineData("0.5 quit now\n", 1, "'quit' takes 0 arguments, got 1")]
    [InlineData("\u0000\u0001\u00ff\u00fe garbage\n", 1, "is not a time")]
    public void A_script_line_that_cannot_be_used_names_its_line_and_exits_2(string script, int line, string message)
    {
        string path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--script", path);
        Assert.Equal(2, code);
        Assert.StartsWith($"script:{line}: ", err);
        Assert.Contains(message, err);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a bad script must stop the program before the game starts");
    }
}
