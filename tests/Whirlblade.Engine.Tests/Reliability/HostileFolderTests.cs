/*
 * Puts links, folders, pipes and oversized or newer files at the names the game uses, then runs
 * PreferenceStore, LocalGamesService, DebugLog and DataFolderLock on that folder and checks the
 * disk and the messages. One temporary folder plays the data folder; a second one holds the
 * victims, whose content must not change. A full disk is played by FillingDisk, which OnDisk puts
 * in force for the current thread through an engine. The lock test also starts this assembly as a
 * second process, which Program.Main sends to StoreWriter.HoldLock. The pipe cases run mkfifo, so
 * they need a system that has it.
 */
using System.Diagnostics;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// A data folder that someone has tampered with: links planted at the names the game writes, things
/// that are not files, files far too big, a full disk, a second game on the same folder, files of a
/// newer version and hand-edited duplicates. Nothing outside the folder is ever written, nothing
/// crashes, and the last good files stay.
/// </summary>
public sealed class HostileFolderTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly TempFolder outside = new();
    private readonly List<string> log = new();
    private string PrefsPath => dir.File(GameEngine.PrefsFileName);
    private string BoardPath => dir.File(LocalGamesService.FileName);

    public void Dispose()
    {
        dir.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// A write or a truncation that went through a planted link would change this text, so
    /// comparing it afterwards is enough to notice.
    /// </summary>
    private const string Precious = "not the game's to write";

    /// <summary>A file outside the data folder, and a link to it at <paramref name="name"/>.</summary>
    private string PlantLink(string name)
    {
        string victim = outside.File("victim-" + name);
        File.WriteAllText(victim, Precious);
        // The target exists, so following the link would succeed quietly and show up in the victim
        // instead of failing.
        File.CreateSymbolicLink(dir.File(name), victim);
        return victim;
    }

    /// <summary>
    /// One save would never get as far as prefs.json.bak, so a link planted there would go
    /// untested. Callers look for the 6 of the second save.
    /// </summary>
    private void SaveStoreTwice()
    {
        var store = new PreferenceStore(PrefsPath, log.Add);
        store.SetInt("GoldAmount", 5);
        store.Save();
        store.SetInt("GoldAmount", 6);
        store.Save(); // the second save makes a backup of the first
    }

    private void ReportTwice()
    {
        var board = new LocalGamesService(dir.Path, "tester", log.Add);
        board.ReportScore(10, "main", _ => { });
        board.ReportScore(20, "main", _ => { });
    }

    /// <summary>
    /// DebugLog is not given the log list, so what it says about a planted link has to be looked
    /// for in its own file. The using closes that file before the caller reads it.
    /// </summary>
    private void WriteLog()
    {
        using var debug = new DebugLog();
        debug.OpenFile(dir.File(GameEngine.LogFileName));
        debug.Write("a line");
    }

    /// <summary>
    /// The first value picks the writer in the test's switch, where "log" falls to the default arm;
    /// the second is the name at which the link is planted.
    /// </summary>
    public static TheoryData<string, string> WrittenNames() => new()
    {
        { "store", "prefs.json" }, { "store", "prefs.json.tmp" }, { "store", "prefs.json.bak" },
        { "leaderboard", "leaderboard.json" }, { "leaderboard", "leaderboard.json.tmp" }, { "leaderboard", "leaderboard.json.bak" },
        { "log", "whirlblade.log" },
    };

    [Theory]
    [MemberData(nameof(WrittenNames))]
    public void A_link_planted_at_a_name_the_game_writes_is_never_followed(string writer, string name)
    {
        string victim = PlantLink(name);

        Action write = writer switch { "store" => SaveStoreTwice, "leaderboard" => ReportTwice, _ => WriteLog };
        write();

        Assert.Equal(Precious, File.ReadAllText(victim));
        // The victim must also be alone in its folder: a temporary or backup file made beside the
        // link's target would be a write outside too.
        Assert.Single(Directory.GetFiles(outside.Path));
        // Asks only that no link is left, not that a file is there, because a .tmp name may be
        // gone once its save is done.
        Assert.NotEqual(EntryKind.Link, SafeFile.KindOf(dir.File(name)));
        Assert.Contains(log.Concat(File.Exists(dir.File(GameEngine.LogFileName)) ? File.ReadAllLines(dir.File(GameEngine.LogFileName)) : []),
            l => l.Contains(name) && (l.Contains("symbolic link") || l.Contains("set aside")));
        // And what was written is whole and reads back.
        if (writer == "store") Assert.Equal(6, new PreferenceStore(PrefsPath, _ => { }).GetInt("GoldAmount"));
        // A leaderboard file that had to be set aside is treated as a damaged one: no scores kept this session.
        if (writer == "leaderboard")
            Assert.Equal(name.EndsWith(".tmp", StringComparison.Ordinal) ? 2 : 0, new LocalGamesService(dir.Path, "tester", _ => { }).Entries("main").Count);
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json")]
    public void A_folder_at_a_name_the_store_writes_is_set_aside_and_the_store_is_saved(string name)
    {
        Directory.CreateDirectory(dir.File(name));
        // The file inside keeps the folder from being removed as an empty one, and shows later
        // that the folder was moved with its content.
        File.WriteAllText(Path.Combine(dir.File(name), "inside.txt"), "kept");

        SaveStoreTwice();

        Assert.Equal(6, new PreferenceStore(PrefsPath, _ => { }).GetInt("GoldAmount"));
        // A single folder, under the new name, means that none is left at the name the store
        // writes.
        var aside = Assert.Single(Directory.GetDirectories(dir.Path));
        Assert.StartsWith(name + ".corrupt-", Path.GetFileName(aside));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Single(log, l => l.StartsWith($"{name} is a folder, not a file; set aside as {name}.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_or_a_pipe_in_place_of_the_store_is_not_read_but_set_aside_and_the_backup_is_used()
    {
        // The target is a valid store with a conspicuous 999999, so reading through the link would
        // give that number instead of the backup's 12.
        string victim = outside.File("someone-elses.json");
        File.WriteAllText(victim, """{"version": 1, "ints": {"GoldAmount": 999999}}""");
        File.CreateSymbolicLink(PrefsPath, victim);
        File.WriteAllText(PrefsPath + ".bak", """{"version": 1, "ints": {"GoldAmount": 12}}""");

        var store = new PreferenceStore(PrefsPath, log.Add);

        Assert.Equal(12, store.GetInt("GoldAmount"));
        Assert.StartsWith("prefs.json is a symbolic link, not a file; set aside as prefs.json.corrupt-", Assert.Single(log));
        // The entry set aside is itself a link, so the link was renamed and its target neither
        // moved nor copied.
        Assert.Equal(EntryKind.Link, SafeFile.KindOf(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"))));

        // A named pipe would block a plain open for ever.
        File.Delete(PrefsPath + ".bak");
        // With the backup deleted first, the store has nothing to fall back on and must start
        // empty. The exit code is checked so that a failed mkfifo is not taken for a missing file.
        Assert.Equal(0, Process.Start("mkfifo", [PrefsPath]).WaitForExitOrKill());
        log.Clear();
        var fresh = new PreferenceStore(PrefsPath, log.Add);
        Assert.Empty(fresh.Ints);
        Assert.StartsWith("prefs.json is a pipe or a device, not a file; set aside as prefs.json.corrupt-", Assert.Single(log));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("leaderboard.json")]
    public void A_file_over_the_limit_is_refused_without_reading_it_and_set_aside(string name)
    {
        using (var fs = new FileStream(dir.File(name), FileMode.CreateNew))
            fs.SetLength(3L << 30); // sparse: 3 GB that take no room on the disk
        // This counter only grows, whatever the garbage collector frees, so the difference is all
        // that the thread allocated in between. The bound is 1 << 20, one megabyte, far less than
        // loading even a file at the 16 MB limit would take.
        long before = GC.GetAllocatedBytesForCurrentThread();

        if (name == "prefs.json") _ = new PreferenceStore(PrefsPath, log.Add);
        else Assert.False(new LocalGamesService(dir.Path, "tester", log.Add).IsUsable);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the file was read");
        // The expected name is taken from the folder itself, and Single also proves that the file
        // was set aside just once.
        Assert.Contains(log, l => l == $"{name} is 3.0 GB, over the 16 MB limit; set aside as "
            + Path.GetFileName(Directory.GetFiles(dir.Path, name + ".corrupt-*").Single()));
        Assert.False(File.Exists(dir.File(name)));
    }

    /// <summary>A disk that fills up when told: then creating a file, or writing to one already open, fails as on a full disk.</summary>
    private sealed class FillingDisk : DataDisk
    {
        /// <summary>
        /// Tests flip this while streams are open. Each Filling holds its disk and looks here at
        /// every write, so a log file opened earlier starts to fail too.
        /// </summary>
        public bool Full;

        /// <summary>
        /// While there is room, the real disk makes the file and the wrapper only passes bytes on,
        /// so the good files compared later are real ones.
        /// </summary>
        public override Stream CreateNew(string path, bool privateFile) =>
            Full ? throw new IOException($"No space left on device : '{path}'") : new Filling(base.CreateNew(path, privateFile), this);

        /// <summary>
        /// Write-only and without seeking: a writer that tried to read back or reposition would get
        /// NotSupportedException.
        /// </summary>
        private sealed class Filling(Stream file, FillingDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => file.Length;
            public override long Position { get => file.Position; set => throw new NotSupportedException(); }
            public override void Flush() => file.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            /// <summary>
            /// Goes through the span overload, so both ways of writing meet the same check.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Checked before anything is passed on, so a failing write leaves no part of its
                // bytes in the file. Flush has no such check and still reaches the file.
                if (disk.Full) throw new IOException("No space left on device");
                file.Write(buffer);
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing) file.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>The writes of this thread go to <paramref name="disk"/>, as those of an engine made with it do, until disposed.</summary>
    private sealed class OnDisk : IDisposable
    {
        private readonly GameEngine engine;
        private readonly World.Scope entered;

        public OnDisk(DataDisk disk)
        {
            // Only the engine's Disk option matters here; no game is run. Entering the engine is
            // what makes its disk the one that stores and logs on this thread write to.
            engine = new GameEngine(new EngineOptions { Disk = disk });
            entered = engine.Enter();
        }

        public void Dispose()
        {
            // Undone in reverse order: the scope is left before the engine it belongs to is
            // disposed.
            entered.Dispose();
            engine.Dispose();
        }
    }

    [Fact]
    public void A_full_disk_fails_the_save_once_on_stderr_keeps_the_last_good_files_and_the_next_save_works()
    {
        var disk = new FillingDisk();
        using var onDisk = new OnDisk(disk);
        var debug = new DebugLog { ErrorOutput = new StringWriter() };
        debug.OpenFile(dir.File(GameEngine.LogFileName));
        var store = new PreferenceStore(PrefsPath, debug.Write, debug.WriteFailures);
        store.SetInt("GoldAmount", 1);
        store.Save();
        store.SetInt("GoldAmount", 2);
        // Two saves are needed so that both files exist, with 2 in prefs.json and 1 in the backup,
        // before the disk fills up.
        store.Save();
        byte[] goodMain = File.ReadAllBytes(PrefsPath), goodBackup = File.ReadAllBytes(PrefsPath + ".bak");

        disk.Full = true;
        // Five rounds, with gold from 3 to 7, each fail to save the store and write to a log that
        // cannot grow, yet neither call may throw.
        for (int gold = 3; gold < 8; gold++)
        {
            store.SetInt("GoldAmount", gold);
            store.Save();
            debug.Write("the game goes on");
        }
        debug.Dispose(); // flushing what the failed log write left must not throw either

        var err = debug.ErrorOutput.ToString()!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, err.Length); // one line for the store, one for the log, however often they fail
        Assert.Single(err, l => l.StartsWith("whirlblade: the preference store could not be saved to ", StringComparison.Ordinal)
            && l.Contains("No space left on device"));
        Assert.Single(err, l => l.StartsWith("whirlblade: the log file ", StringComparison.Ordinal));
        Assert.Equal(goodMain, File.ReadAllBytes(PrefsPath));
        Assert.Equal(goodBackup, File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // The log file could not take this message, but the lines kept in memory must have it.
        Assert.Contains(debug.Lines, l => l.StartsWith("the preference store could not be saved", StringComparison.Ordinal));

        disk.Full = false;
        // No value is set before this save, so the 7 read back next proves that the failed saves
        // left the change in the store, still waiting to be written.
        store.Save();
        Assert.Equal(7, new PreferenceStore(PrefsPath, _ => { }).GetInt("GoldAmount"));
    }

    [Fact]
    public void The_backup_is_the_previous_file_whole_renamed_and_never_a_copy_in_progress()
    {
        var store = new PreferenceStore(PrefsPath, log.Add);
        for (int gold = 1; gold <= 3; gold++)
        {
            store.SetInt("GoldAmount", gold);
            // In the first round there is no file yet and so no backup to compare. After that, the
            // bytes on disk just before a save must be exactly those of the backup after it: when
            // 3 is saved, the backup holds 2.
            byte[]? previous = File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null;
            store.Save();
            if (previous is not null) Assert.Equal(previous, File.ReadAllBytes(PrefsPath + ".bak"));
        }
        Assert.Empty(log);
    }

    [Fact]
    public void A_file_of_a_newer_version_is_set_aside_unchanged_and_never_overwritten()
    {
        const string Newer = """{"version": 2, "ints": {"GoldAmount": 500}, "somethingNew": [1, 2]}""";
        File.WriteAllText(PrefsPath, Newer);
        File.WriteAllText(BoardPath, """{"version": 3, "boards": {}}""");

        var store = new PreferenceStore(PrefsPath, log.Add);
        store.SetInt("GoldAmount", 1);
        store.Save();
        // The first save writes a new prefs.json and the second also makes a backup; neither may
        // touch the file that was set aside.
        store.Save();
        var board = new LocalGamesService(dir.Path, "tester", log.Add);

        // The store is opened before the leaderboard, so its message comes first in the shared
        // list.
        Assert.Equal("prefs.json is from a newer version of Whirlblade (file version 2, this one reads 1) and is kept unchanged; set aside as "
            + Path.GetFileName(Directory.GetFiles(dir.Path, "prefs.json.newer-*").Single()), log[0]);
        Assert.Equal(Newer, File.ReadAllText(Directory.GetFiles(dir.Path, "prefs.json.newer-*").Single()));
        Assert.Contains(log, l => l.StartsWith("leaderboard.json is from a newer version of Whirlblade (file version 3", StringComparison.Ordinal));
        Assert.False(board.IsUsable); // its scores are not written over the newer board's place this session
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Duplicate_keys_are_logged_a_repeated_value_keeps_the_last_and_a_repeated_board_keeps_both()
    {
        // GoldAmount appears three times, as 5, 7 and 9. The last one counts, and the three give
        // one log line, not two.
        File.WriteAllText(PrefsPath, """{"version": 1, "ints": {"GoldAmount": 5, "Player_Level": 3, "GoldAmount": 7, "GoldAmount": 9}, "floats": {}}""");
        File.WriteAllText(BoardPath, """
            {"version": 1, "boards": {
              "main": [{"score": 30, "player": "a", "date": "2026-01-01T00:00:00Z"}],
              "main": [{"score": 40, "player": "b", "date": "2026-01-02T00:00:00Z"}]}}
            """);

        var store = new PreferenceStore(PrefsPath, log.Add);
        var board = new LocalGamesService(dir.Path, "tester", log.Add);

        Assert.Equal(9, store.GetInt("GoldAmount"));
        Assert.Equal(3, store.GetInt("Player_Level"));
        // Top puts the highest score first although the file has 30 before 40, which also shows
        // that the second "main" did not replace the first.
        Assert.Equal([40L, 30L], board.Top("main", 10).Select(e => e.score));
        Assert.Equal(
            ["prefs (ints): the key GoldAmount appears more than once; its last value is kept",
             "leaderboard: the board main appears more than once; the entries of both are kept"], log);
    }

    [Fact]
    public void Unknown_keys_beyond_the_bound_are_dropped_in_one_line_and_the_file_shrinks()
    {
        // A store without a path serves here only to produce the JSON text. The five-digit numbers
        // make text order and number order the same, so the keys that stay are Junk_00000 to
        // Junk_00009 and the first one dropped is Junk_00010.
        var big = new PreferenceStore(null, _ => { });
        for (int i = 0; i < 5000; i++) big.SetInt("Junk_" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture), i);
        big.SetInt("GoldAmount", 42);
        File.WriteAllText(PrefsPath, big.ToJson());
        long before = new FileInfo(PrefsPath).Length;

        var store = new PreferenceStore(PrefsPath, log.Add);
        // 5000 junk keys less the 10 allowed gives the 4990 of the message, and those 10 with
        // GoldAmount make the 11 that stay. The file itself shrinks only with the save that
        // follows.
        store.Retain(new HashSet<string> { "GoldAmount" }, maxUnknown: 10);
        store.Save();

        Assert.Equal(11, store.Ints.Count);
        Assert.Equal(42, store.GetInt("GoldAmount"));
        Assert.Equal("prefs: dropped 4990 keys the game does not use (it keeps at most 10 of them), from Junk_00010", Assert.Single(log));
        Assert.True(new FileInfo(PrefsPath).Length < before / 100);
    }

    [Fact]
    public void One_game_per_data_folder_and_the_lock_of_a_killed_game_does_not_block_the_next()
    {
        using (var first = DataFolderLock.TryAcquire(dir.Path, out _, out _))
        {
            Assert.NotNull(first);
            // The second try comes from the same process, so the lock has to hold there too and
            // not just between processes.
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out string? problem, out bool inUse));
            Assert.True(inUse);
            Assert.Equal($"another Whirlblade is using {dir.Path}", problem);
        }
        using (var again = DataFolderLock.TryAcquire(dir.Path, out _, out _)) Assert.NotNull(again);

        // Another process holds it, then dies by SIGKILL: no chance to clean up.
        var info = new ProcessStartInfo(InterruptedWriteTests.DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(StoreWriter).Assembly.Location, StoreWriter.HoldLockCommand, dir.Path }) info.ArgumentList.Add(a);
        using var holder = Process.Start(info)!;
        try
        {
            // ReadLine waits until the child says that it has the lock, so the try below cannot
            // come too early. This is why its output is redirected.
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out _, out bool heldElsewhere));
            Assert.True(heldElsewhere);
        }
        finally
        {
            // In the finally block, so a failed assertion leaves no child behind holding the lock.
            // Kill returns before the process is gone; without the wait, the next try could still
            // find the folder locked.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName))); // the stale file is still there...
        using var after = DataFolderLock.TryAcquire(dir.Path, out string? why, out _);
        Assert.True(after is not null, why); // ...and does not block

        // A link at the lock's name is removed, not followed.
        after!.Dispose();
        // The real lock file has to go first, because a link cannot be created at a name that is
        // taken.
        File.Delete(dir.File(DataFolderLock.FileName));
        string victim = PlantLink(DataFolderLock.FileName);
        using var linked = DataFolderLock.TryAcquire(dir.Path, out _, out _, log.Add);
        Assert.NotNull(linked);
        Assert.Equal(Precious, File.ReadAllText(victim));
        Assert.Equal(EntryKind.File, SafeFile.KindOf(dir.File(DataFolderLock.FileName)));
        Assert.Equal("whirlblade.lock was a symbolic link; it was removed", Assert.Single(log));
    }

    [Fact]
    public void A_lock_file_deleted_while_a_game_runs_lets_no_second_game_in()
    {
        using var first = DataFolderLock.TryAcquire(dir.Path, out _, out _);
        Assert.NotNull(first);
        // On Unix this removes only the name, while the open file lives on. A second game would
        // then create a new file under that name, and a lock tied to the old file alone would not
        // stop it.
        File.Delete(dir.File(DataFolderLock.FileName));

        using var second = DataFolderLock.TryAcquire(dir.Path, out string? problem, out bool inUse);

        Assert.Null(second);
        Assert.True(inUse);
        Assert.Equal($"another Whirlblade is using {dir.Path}", problem);
    }

    [Theory]
    [InlineData("folder", "whirlblade.lock: Is a directory")]
    [InlineData("fifo", "whirlblade.lock is a pipe or a device, not a file")]
    public void A_lock_file_that_is_no_file_stops_the_start_with_its_reason(string what, string reason)
    {
        string path = dir.File(DataFolderLock.FileName);
        if (what == "folder") Directory.CreateDirectory(path);
        else Assert.Equal(0, Process.Start("mkfifo", [path]).WaitForExitOrKill());

        using var held = DataFolderLock.TryAcquire(dir.Path, out string? problem, out bool inUse);

        Assert.Null(held);
        // Nobody holds the folder, so the reason must be told apart from a second game running.
        Assert.False(inUse);
        Assert.Equal($"cannot lock the data folder {dir.Path}: {reason}", problem);
        // Nothing is left locked: with the odd entry gone the folder can be had.
        if (what == "folder") Directory.Delete(path);
        else File.Delete(path);
        using var after = DataFolderLock.TryAcquire(dir.Path, out _, out _);
        Assert.NotNull(after);
    }

    [Theory]
    [InlineData("link to a folder", "a symbolic link")]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a pipe or a device")]
    public void An_odd_entry_at_the_leaderboard_is_set_aside_once_and_the_next_start_keeps_scores_again(string what, string described)
    {
        // Target of the link in the first case. In the other two it is a bystander that must stay
        // as it is.
        string victims = Path.Combine(outside.Path, "victims");
        Directory.CreateDirectory(victims);
        File.WriteAllText(Path.Combine(victims, "note.txt"), Precious);
        switch (what)
        {
            case "link to a folder": Directory.CreateSymbolicLink(BoardPath, victims); break;
            case "folder": Directory.CreateDirectory(BoardPath); break;
            default: Assert.Equal(0, Process.Start("mkfifo", [BoardPath]).WaitForExitOrKill()); break;
        }

        Assert.False(new LocalGamesService(dir.Path, "tester", log.Add).IsUsable); // this session keeps no scores
        var next = new LocalGamesService(dir.Path, "tester", log.Add);
        bool kept = false;
        // The result is read right after the call, so the callback has to run before ReportScore
        // returns.
        next.ReportScore(42, "main", ok => kept = ok);

        Assert.True(kept);
        Assert.Equal(EntryKind.File, SafeFile.KindOf(BoardPath));
        // GetFileSystemEntries finds links, folders and pipes alike. One match after two starts
        // means that the second start had nothing to set aside.
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, LocalGamesService.FileName + ".corrupt-*"));
        Assert.Contains($"{LocalGamesService.FileName} is {described}, not a file; set aside as {Path.GetFileName(aside)}", log);
        Assert.Equal(Precious, File.ReadAllText(Path.Combine(victims, "note.txt")));
        Assert.Single(Directory.GetFileSystemEntries(victims));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_told_once_per_file_across_the_writers_of_a_session()
    {
        var stderr = new StringWriter();
        var debug = new DebugLog { ErrorOutput = stderr };
        var disk = new FillingDisk { Full = true };
        using var onDisk = new OnDisk(disk);
        // The leaderboard is made anew for every run; the store lives for the session.
        var store = new PreferenceStore(PrefsPath, debug.Write, debug.WriteFailures);
        // Each run makes a new leaderboard, so a memory of past failures kept inside it would be
        // lost. It is kept in debug.WriteFailures, which all the writers share, and six failed
        // writes give two lines, one per file.
        for (int run = 0; run < 3; run++)
        {
            new LocalGamesService(dir.Path, "tester", debug.Write, failures: debug.WriteFailures).ReportScore(run, "main", _ => { });
            store.SetInt("GoldAmount", run + 1);
            store.Save();
        }
        Assert.Equal(2, Lines(stderr).Length);

        disk.Full = false;
        // A write that succeeds ends the silence for its file, so the failure after it is told
        // again. The store is not saved in between and stays at one line.
        new LocalGamesService(dir.Path, "tester", debug.Write, failures: debug.WriteFailures).ReportScore(7, "main", _ => { });
        disk.Full = true;
        new LocalGamesService(dir.Path, "tester", debug.Write, failures: debug.WriteFailures).ReportScore(8, "main", _ => { });

        var lines = Lines(stderr);
        Assert.Equal(2, lines.Count(l => l.StartsWith("whirlblade: leaderboard: could not write leaderboard.json", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith("whirlblade: the preference store could not be saved", StringComparison.Ordinal));
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Gives the process ten seconds. The second wait is needed after Kill, since ExitCode throws
    /// while the process is still running. A killed process does not exit with 0, so callers that
    /// expect 0 fail instead of hanging.
    /// </summary>
    public static int WaitForExitOrKill(this Process p)
    {
        if (!p.WaitForExit(10_000)) p.Kill();
        p.WaitForExit();
        return p.ExitCode;
    }
}
