using System.Diagnostics;
using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests.Replays;

/// <summary>
/// The data folder's <c>replays/</c> as someone may have left it: a link to another folder, something
/// that is no folder, names dated far in the future. The game writes and prunes only a folder of its own.
/// </summary>
public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "wb-replays-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    private readonly DateTime now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
    private string Data => Path.Combine(root, "data");
    private string Folder => Path.Combine(Data, ReplayLibrary.FolderName);

    public ReplayLibraryTests() => Directory.CreateDirectory(Data);
    public void Dispose() => Directory.Delete(root, recursive: true);

    private ReplayLibrary Library() => new(Folder, log.Add, utcNow: () => now);

    private ReplayHeader Run(int i, int score = 1) => new() { Board = "main", Score = score, RecordedAtUtc = now.AddMinutes(i) };

    private static string Name(DateTime at, int score) =>
        string.Create(CultureInfo.InvariantCulture, $"{at.Ticks:D19}_{score}_main{ReplayFile.Extension}");

    /// <summary>Someone else's folder: 40 files named like replays (more than the keep policy keeps) and a note.</summary>
    private static Dictionary<string, string> FillVictims(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = Enumerable.Range(0, 40).ToDictionary(i => Name(new DateTime(2020, 1, 1).AddDays(i), i), i => "theirs " + i);
        files["note.txt"] = "keep me";
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return files;
    }

    internal static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", [path])!;
        Assert.True(mk.WaitForExit(10_000) && mk.ExitCode == 0, "mkfifo failed");
    }

    [Theory]
    [InlineData("link to a folder", "a symbolic link")]
    [InlineData("file", "a file")]
    [InlineData("fifo", "a pipe or a device")]
    public void Something_else_at_the_replays_name_is_set_aside_once_and_nothing_is_written_or_removed_through_it(string what, string described)
    {
        string victims = Path.Combine(root, "victims");
        var theirs = FillVictims(victims);
        switch (what)
        {
            case "link to a folder": Directory.CreateSymbolicLink(Folder, victims); break;
            case "file": File.WriteAllText(Folder, "not a folder"); break;
            default: MakeFifo(Folder); break;
        }

        var library = Library();
        var written = Enumerable.Range(0, 12).Select(i => library.Add(Run(i), [1, 2, 3])).ToList();

        Assert.All(written, Assert.NotNull);
        Assert.Equal(EntryKind.Folder, SafeFile.KindOf(Folder));
        Assert.Equal(written.Order(StringComparer.Ordinal), Directory.GetFiles(Folder).Order(StringComparer.Ordinal));
        var aside = Assert.Single(Directory.GetFileSystemEntries(Data, ReplayLibrary.FolderName + ".corrupt-*"));
        Assert.Equal($"replay: replays was {described}, not a folder; set aside as {Path.GetFileName(aside)} and made afresh", Assert.Single(log));
        Assert.Equal(theirs.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(victims).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (name, text) in theirs) Assert.Equal(text, File.ReadAllText(Path.Combine(victims, name)));
    }

    [Fact]
    public void Replays_dated_in_the_future_never_push_the_new_ones_out()
    {
        Directory.CreateDirectory(Folder);
        // Better scores than the new runs: they are the board's best, so only "the latest runs" can keep a new one.
        var planted = Enumerable.Range(0, 30).Select(i => Path.Combine(Folder, Name(new DateTime(9999, 1, 1).AddDays(i), 5))).ToList();
        foreach (var p in planted) File.WriteAllBytes(p, [0]);

        var library = Library();
        var added = Enumerable.Range(0, 3).Select(i => library.Add(Run(i), [1])).ToList();

        Assert.All(added, p => Assert.True(File.Exists(p), p + " was removed"));
        Assert.Equal("replay: 30 replays in " + Folder + " are dated later than tomorrow (up to 9999-01-30); they do not count as the latest runs",
            Assert.Single(log));
        // The planted ones keep a place only as the board's best.
        Assert.Equal(ReplayLibrary.BestPerBoard + added.Count, Directory.GetFiles(Folder).Length);
    }
}
