/*
 * Puts links, folders, bad values or a rival lock into a temporary data folder, then runs the
 * program, a GameHarness or just the settings loader on it. The tests judge the result by exit
 * code, standard error, log lines and what is left on disk: 0 means the game carried on, 2 that it
 * refused to start. Data and Outside are siblings under one root, and PlantLink ties them together
 * by linking a name in Data to a file in Outside. NoHomeFolderTests stands apart because it
 * changes HOME for the whole process and so needs the WholeProcess collection.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// The whole program on a data folder that someone has tampered with, or on a disk that is full, or
/// next to a second copy of itself: it never writes outside the folder, never crashes, and says why
/// it stops when it must.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "wb-hostile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The folder given to the program. Outside lies next to it, so a changed or extra file there
    /// means that a write left the data folder.
    /// </summary>
    private string Data => Path.Combine(root, "data");
    private string Outside => Path.Combine(root, "outside");

    public HostileDataFolderTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Written into each link target and read back after the run; a write that followed the link
    /// would replace it.
    /// </summary>
    private const string Precious = "not the game's to write";

    /// <summary>A disk with no room left: every file the game would create fails.</summary>
    private sealed class FullDisk : DataDisk
    {
        /// <summary>
        /// Only creation fails. The other operations keep the behaviour of DataDisk, so files
        /// already in the folder are handled as usual.
        /// </summary>
        public override Stream CreateNew(string path, bool privateFile) => throw new IOException($"No space left on device : '{path}'");
    }

    /// <summary>
    /// Standard output is thrown away. Standard error is returned with the exit code, so a failed
    /// assertion can show why the program stopped.
    /// </summary>
    private (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        int code = Program.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>
    /// The target exists before the link does, so a write through the link would succeed and be
    /// seen. Returns the path of the target, not of the link.
    /// </summary>
    private string PlantLink(string name)
    {
        string victim = Path.Combine(Outside, name);
        File.WriteAllText(victim, Precious);
        File.CreateSymbolicLink(Path.Combine(Data, name), victim);
        return victim;
    }

    /// <summary>
    /// With three dollar signs only triple braces are filled in, and single ones stay JSON. A gold
    /// of 3 gives "ints": {"FIRSTTIMEOPENING": 0, "GoldAmount": 3}.
    /// </summary>
    private void NotFirstStart(int gold = 0) =>
        File.WriteAllText(Path.Combine(Data, GameEngine.PrefsFileName),
            $$$"""{"version": 1, "ints": {"FIRSTTIMEOPENING": 0, "GoldAmount": {{{gold}}}}, "floats": {}}""");

    [Fact]
    public void Links_planted_at_every_name_a_run_writes_leave_their_targets_alone()
    {
        // The store itself is a plain file; only its .tmp and .bak names become links. The gold of
        // 3 is looked up again at the end.
        NotFirstStart(gold: 3);
        string[] names =
        [
            "prefs.json.tmp", "prefs.json.bak", GameEngine.LogFileName, DataFolderLock.FileName,
            "leaderboard.json.tmp", "settings.json.tmp", "settings.json.bak",
        ];
        // (A link at leaderboard.json.bak is set aside when the board is read, like a damaged file: that
        // session keeps no scores. The engine's tests cover it.)
        var victims = names.Select(PlantLink).ToArray();

        // Long enough for a death: the score goes to the leaderboard file.
        var (code, err) = Run("--headless", "--scene", "BASEGAME", "--frames", "4000", "--data-dir", Data);

        Assert.True(code == 0, err);
        foreach (var v in victims) Assert.Equal(Precious, File.ReadAllText(v));
        // The contents catch a write into an existing target, and the count catches a new file
        // created next to them.
        Assert.Equal(victims.Length, Directory.GetFiles(Outside).Length);
        // The names this run wrote are files now; the others (no settings change, no second leaderboard write) stay unfollowed links.
        foreach (var written in new[] { "prefs.json.bak", GameEngine.LogFileName, DataFolderLock.FileName, "prefs.json", "leaderboard.json" })
            Assert.True(SafeFile.KindOf(Path.Combine(Data, written)) == EntryKind.File,
                written + ": " + string.Join(", ", Directory.GetFileSystemEntries(Data).Select(Path.GetFileName)));
        // The log was one of the planted links, so reading it here also shows that the game
        // replaced the link and went on logging. The score line is matched by its two ends because
        // the score in between is not fixed.
        var log = File.ReadAllLines(Path.Combine(Data, GameEngine.LogFileName));
        Assert.Contains("whirlblade.log was a symbolic link; it was removed and is written as a file", log);
        Assert.Contains(log, l => l.StartsWith("games service: score ", StringComparison.Ordinal) && l.EndsWith(": kept", StringComparison.Ordinal));
        // Opens the file afresh, so the 3 comes from the disk and not from the memory of the game
        // that ran.
        Assert.Equal(3, new PreferenceStore(Path.Combine(Data, GameEngine.PrefsFileName), _ => { }).GetInt(PrefKeys.GoldAmount));
    }

    [Theory]
    [InlineData("settings.json", "link")]
    [InlineData("settings.json.tmp", "link")]
    [InlineData("settings.json.bak", "link")]
    [InlineData("settings.json", "folder")]
    public void The_settings_file_is_written_as_a_file_whatever_stands_at_its_names(string name, string what)
    {
        // Stays null in the folder case, which has no outside file to protect; the check of the
        // contents below is then skipped.
        string? victim = what == "link" ? PlantLink(name) : null;
        if (what == "folder") Directory.CreateDirectory(Path.Combine(Data, name));
        var log = new List<string>();
        string path = Path.Combine(Data, PlayerSettings.FileName);

        var settings = PlayerSettings.Load(path, log.Add);
        // This first write leaves a settings file behind, so that the next one has something to
        // back up. That is how the .bak name comes into play.
        settings.SetMasterVolume(-12f, 10f);
        settings.SetMasterVolume(-20f, 20f); // a second write, over a backup

        if (victim is not null) Assert.Equal(Precious, File.ReadAllText(victim));
        Assert.Equal(EntryKind.File, SafeFile.KindOf(path));
        // A second load from the disk: it must see -20 from the later call, not -12 from the
        // earlier one.
        Assert.Equal(-20f, PlayerSettings.Load(path, _ => { }).masterVolume);
        // Only the start is compared, because the name of the set-aside copy ends in a part that
        // varies. Single also demands that nothing else was logged.
        if (what == "folder") Assert.StartsWith("settings.json is a folder, not a file; set aside as settings.json.corrupt-", Assert.Single(log));
    }

    [Fact]
    public void A_settings_file_of_a_newer_version_is_set_aside_unchanged_and_a_repeated_key_is_logged()
    {
        string path = Path.Combine(Data, PlayerSettings.FileName);
        const string Newer = """{"version": 5, "masterVolume": -3, "somethingNew": true}""";
        File.WriteAllText(path, Newer);
        var log = new List<string>();

        var settings = PlayerSettings.Load(path, log.Add);

        // Nothing is taken from the newer file, not even a key this version knows: the volume is
        // the default, not the -3 in the file.
        Assert.Equal(AudioSystem.MixerMaxDb, settings.masterVolume);
        Assert.StartsWith("settings.json is from a newer version of Whirlblade (file version 5, this one reads 1) and is kept unchanged; "
            + "set aside as settings.json.newer-", Assert.Single(log));
        // Single fails both when no copy was kept and when there are several. The text must match
        // exactly, so the newer version can still read its own settings, including somethingNew.
        Assert.Equal(Newer, File.ReadAllText(Directory.GetFiles(Data, "settings.json.newer-*").Single()));

        // The same key twice is still accepted as JSON here. Of -3 and -9 the later one wins, and
        // the log has to mention it.
        File.WriteAllText(path, """{"version": 1, "masterVolume": -3, "masterVolume": -9}""");
        log.Clear();
        Assert.Equal(-9f, PlayerSettings.Load(path, log.Add).masterVolume);
        Assert.Equal("settings: the key masterVolume appears more than once; its last value is kept", Assert.Single(log));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_and_exits_2()
    {
        // Held until the end of the method by the using declaration. The program below runs in
        // this same process, so the lock must also keep out a second holder within one process.
        using var first = DataFolderLock.TryAcquire(Data, out _, out _);
        Assert.NotNull(first);

        var (code, err) = Run("--headless", "--scene", "BASEGAME", "--frames", "60", "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Equal($"whirlblade: another Whirlblade is using {Path.GetFullPath(Data)}", err.Trim());
        // No log file means that the refusal came before the second game opened its log in the
        // folder.
        Assert.False(File.Exists(Path.Combine(Data, GameEngine.LogFileName)), "the second game must not touch the folder");
    }

    [Fact]
    public void A_full_disk_never_stops_the_game_and_the_last_good_store_stays()
    {
        // The store must be there before the run: FullDisk lets no new file appear, and the test
        // needs a last good version to compare with.
        NotFirstStart(gold: 40);
        string prefs = Path.Combine(Data, GameEngine.PrefsFileName);
        var before = File.ReadAllBytes(prefs);
        var stderr = new StringWriter();

        // Goes through RunSession instead of Program.Run because the failing disk is handed in
        // through HostSeams. The run has to be long enough for a death, or the leaderboard message
        // below would not appear.
        int code = Program.RunSession(CommandLine.Parse(["--headless", "--scene", "BASEGAME", "--frames", "4000", "--data-dir", Data]), Data, stderr,
            new HostSeams(new NullInputSource(), new HeadlessPlatform()) { Disk = new FullDisk() });

        string err = stderr.ToString();
        Assert.True(code == 0, err);
        // Compared byte by byte, so even a rewrite with the same values in another layout would
        // fail.
        Assert.Equal(before, File.ReadAllBytes(prefs));
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each of the three failures must be told exactly once, however often the game tries to
        // write during the run. Single fails on a missing line as well as on a repeated one.
        Assert.Single(lines, l => l.StartsWith("whirlblade: cannot write the log file ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("whirlblade: the preference store could not be saved", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("whirlblade: leaderboard: could not write leaderboard.json", StringComparison.Ordinal));
        // A failed save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    /// <summary>
    /// Each row holds the key, the stored number, the number the game must read and the reason in
    /// the log. Levels run from 1 to 15, so -3 and 0 read 1 while 16 reads 15; gold has only a
    /// lower end, so -1 reads 0.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.Player_Level, -3, 1, "below the first level")]
    [InlineData(PrefKeys.Player_Level, 0, 1, "below the first level")]
    [InlineData(PrefKeys.Player_Level, 16, 15, "above the maximum level")]
    [InlineData(PrefKeys.GoldAmount, -1, 0, "below 0")]
    public void A_stored_value_out_of_its_range_reads_the_nearest_end_with_a_log_line(string key, int stored, int reads, string why)
    {
        File.WriteAllText(Path.Combine(Data, GameEngine.PrefsFileName),
            $$$"""{"version": 1, "ints": {"FIRSTTIMEOPENING": 0, "{{{key}}}": {{{stored}}}}, "floats": {}}""");

        using var game = new GameHarness(dataDir: Data);
        game.Step(5);

        // The log line names both numbers, for example "Player_Level 16 is above the maximum
        // level; it reads 15", so the player can see what was changed.
        Assert.Contains($"prefs: {key} {stored} is {why}; it reads {reads}", game.Log);
        Assert.Equal(reads, game.Prefs.GetInt(key));
    }

    [Fact]
    public void A_window_size_no_window_can_have_and_an_endless_binding_list_are_logged_and_not_taken()
    {
        string path = Path.Combine(Data, PlayerSettings.FileName);
        // Valid and unknown names alternate, starting with L. The first 16 entries therefore hold
        // L eight times and NoSuchKey eight times.
        var endless = string.Join(", ", Enumerable.Range(0, 10_000).Select(i => i % 2 == 0 ? "\"L\"" : "\"NoSuchKey\""));
        File.WriteAllText(path, $$$"""{"version": 1, "windowWidth": -5, "windowHeight": 720, "bindings": {"MoveRight": [{{{endless}}}]}}""");
        var log = new List<string>();

        var settings = PlayerSettings.Load(path, log.Add);

        // Width and height are taken together or not at all: 720 alone would be fine, but the -5
        // beside it makes both read 0.
        Assert.Equal((0, 0), (settings.windowWidth, settings.windowHeight));
        // The eight repeats of L that were read become a single binding.
        Assert.Equal([Key.L], settings.Bindings[InputAction.MoveRight]);
        // The whole log is compared, so order and number count: one line for the cut at 16, eight
        // for the unknown names among those 16, then the window size. The 9,984 entries past the
        // cut must add nothing.
        Assert.Equal(
        [
            "settings.json: bindings MoveRight lists 10000 keys; only the first 16 are read",
            .. Enumerable.Repeat("settings.json: bindings MoveRight has the unknown key \"NoSuchKey\"; it is dropped", 8),
            "settings.json: the window size -5x720 is not one a window can have (160x90 to 16384x16384); none is kept",
        ], log);
    }

    [Fact]
    public void Values_out_of_range_are_logged_and_made_safe_and_unknown_keys_are_bounded()
    {
        // Three digits make the ordinal order of the names the same as their number order, from
        // Zz_000 to Zz_499. The first dropped key can then be worked out from MaxUnknownKeys
        // alone.
        var junk = string.Join(", ", Enumerable.Range(0, 500).Select(i => $"\"Zz_{i:D3}\": {i}"));
        File.WriteAllText(Path.Combine(Data, GameEngine.PrefsFileName),
            $$$"""{"version": 1, "ints": {"FIRSTTIMEOPENING": 0, "GoldAmount": -40, "Player_Level": 99, {{{junk}}}}, "floats": {"Max_XP": 60}}""");

        using var game = new GameHarness(dataDir: Data);
        game.Step(5);

        Assert.Contains("prefs: GoldAmount -40 is below 0; it reads 0", game.Log);
        Assert.Contains("prefs: Player_Level 99 is above the maximum level; it reads 15", game.Log);
        Assert.Contains($"prefs: dropped {500 - StoredValues.MaxUnknownKeys} keys the game does not use "
            + $"(it keeps at most {StoredValues.MaxUnknownKeys} of them), from Zz_{StoredValues.MaxUnknownKeys:D3}", game.Log);
        // The corrected values must reach the running game too, not just the log: the gold through
        // the static field of ShopManager, the level through the player object.
        Assert.Equal(0, ShopManager.goldAmount);
        Assert.Equal(15, game.Get<Player>("Player").Player_Level);
        // Counts only the Zz_ keys, because the keys the game knows do not use up the allowance
        // for unknown ones.
        Assert.Equal(StoredValues.MaxUnknownKeys, game.Prefs.Ints.Keys.Count(k => k.StartsWith("Zz_", StringComparison.Ordinal)));
        // Every key the game stores is one it keeps: the declared ones and every stored key of the catalog's goods, nothing else.
        var declared = typeof(PrefKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        // Goods without a purchased or active key give null here, and OfType drops those.
        var goodsKeys = Catalog.AllGoods.SelectMany(g => new[] { g.PurchasedKey, g.ActiveKey }).OfType<string>();
        // Union removes duplicates and both sides are sorted, so a key missing from PrefKeys.All,
        // one too many or one listed twice fails the test. A new constant or a new item in the
        // catalog must therefore show up in All.
        Assert.Equal(declared.Union(goodsKeys).Order(StringComparer.Ordinal), PrefKeys.All.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Without_HOME_the_program_names_data_dir_and_never_falls_back_to_the_home_in_the_password_database()
    {
        // In a private mount namespace with a scratch tmpfs over that home, so not even a program that
        // fell back to it could touch the real one; the script says what the tmpfs holds afterwards.
        var info = new System.Diagnostics.ProcessStartInfo("unshare")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Exit code 99 marks a failed setup, so it cannot be mistaken for the program's own 2. The
        // program's code is saved before echo and ls overwrite it. HOME and XDG_DATA_HOME are
        // removed only for the program, and ls -A also lists names that start with a dot, such as
        // .local.
        const string Script = """
            h=$(getent passwd "$(id -un)" | cut -d: -f6) && mount -t tmpfs tmpfs "$h" || exit 99
            env -u HOME -u XDG_DATA_HOME "$1" exec "$2" --headless --frames 5
            code=$?
            echo "home holds: $(ls -A "$h")"
            exit $code
            """;
        // The "sh" after the script fills $0, which makes the dotnet host $1 and the program's
        // assembly $2.
        foreach (var a in new[] { "-m", "sh", "-c", Script, "sh", DotnetHost(), typeof(Program).Assembly.Location }) info.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(info)!;
        // Reading of standard output starts before standard error is awaited. Taken one after the
        // other, the child could block on a full pipe while the test waits for it.
        var stdout = child.StandardOutput.ReadToEndAsync();
        string stderr = await child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

        Assert.True(child.ExitCode == 2, $"exit {child.ExitCode}: {stderr} {await stdout}");
        Assert.Equal("whirlblade: no home folder found for the data (HOME is not set or names no folder); use --data-dir DIR", stderr.Trim());
        // Nothing may follow the colon: the listing of the scratch home has to be empty after the
        // run.
        Assert.Equal("home holds:", (await stdout).Trim());
    }

    /// <summary>
    /// Tries DOTNET_HOST_PATH if it names an existing file, then the running process if that is
    /// dotnet itself, and last the bare name, which is looked up on the PATH. A test runner with
    /// its own executable ends up at that last choice.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

/// <summary>The program without a home folder: HOME is the whole process's, so this runs alone.</summary>
[Collection(WholeProcess.Name)]
public sealed class NoHomeFolderTests
{
    [Fact]
    public void Without_a_home_folder_the_program_names_data_dir_and_never_uses_the_working_folder()
    {
        // Both are read before the try block, so the finally block has the true old values even if
        // the first change fails.
        string? home = Environment.GetEnvironmentVariable("HOME"), xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A fresh path that is not created: this covers a HOME that names no folder, while the
            // test with the scratch home covers a HOME that is not set.
            Environment.SetEnvironmentVariable("HOME", Path.Combine(Path.GetTempPath(), "wb-no-home-" + Guid.NewGuid().ToString("N")));
            // Removes the variable; otherwise it could offer a data folder and the program would
            // have no reason to stop.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);

            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "5"], new StringWriter(), stderr);
            string err = stderr.ToString();

            Assert.Equal(2, code);
            Assert.StartsWith("whirlblade: no home folder found for the data", err);
            Assert.Contains("use --data-dir DIR", err);
            // A .local folder here would show that the data path was built without a home and so
            // taken relative to the working folder.
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, ".local")));
        }
        finally
        {
            // Runs after a failed assertion too, so later tests in this process get the real home
            // back. A null value removes the variable.
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
