using System.Globalization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Replays;

/// <summary>
/// The data folder's <c>replays/</c>: every finished run's replay is written there atomically (see
/// <see cref="AtomicFile"/>), named <c>&lt;ticks&gt;_&lt;score&gt;_&lt;board&gt;.wbreplay</c> (the end's UTC
/// time in .NET ticks, the score, the leaderboard id); the best <see cref="BestPerBoard"/> of each
/// leaderboard and the latest <see cref="Latest"/> runs are kept, older ones removed. Files of other
/// names are left alone. The folder is the game's own: a link or anything but a folder at its name is
/// set aside (see <see cref="SafeFile.UseFolder"/>), never written or pruned through. A name dated
/// later than <see cref="FutureSlack"/> from now (a clock that was wrong, a planted file) never counts
/// as one of the latest runs, so it cannot push the new ones out.
/// </summary>
public sealed class ReplayLibrary(string folder, Action<string> log, WriteFailures? failures = null, Func<DateTime>? utcNow = null)
{
    public const string FolderName = "replays";
    public const int BestPerBoard = 20;
    public const int Latest = 10;
    /// <summary>How far past now a replay's time may lie and still count as a time.</summary>
    public static readonly TimeSpan FutureSlack = TimeSpan.FromDays(1);

    private readonly WriteFailures failures = failures ?? new WriteFailures(log);
    private readonly Func<DateTime> utcNow = utcNow ?? (() => DateTime.UtcNow);
    private bool futureLogged;

    public string Folder { get; } = folder;

    /// <summary>One kept replay, as its file name describes it.</summary>
    public sealed record Entry(string Path, DateTime EndedUtc, int Score, string Board);

    /// <summary>Writes the replay and removes those no longer kept; a failure is logged (and told once on stderr), never thrown.</summary>
    public string? Add(ReplayHeader header, byte[] bytes)
    {
        try
        {
            SafeFile.UseFolder(Folder, line => log("replay: " + line));
            long ticks = header.RecordedAtUtc.Ticks;
            string path;
            while (SafeFile.KindOf(path = System.IO.Path.Combine(Folder, Name(ticks, header.Score, header.Board))) != EntryKind.None) ticks++;
            AtomicFile.WriteAllBytes(path, bytes, line => log("replay: " + line), keepBackup: false);
            Prune();
            failures.Succeeded(Folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string line = $"replay: cannot keep the replay in {Folder}: {e.Message}";
            if (!failures.Failed(Folder, line)) log(line);
            return null;
        }
    }

    private static string Name(long ticks, int score, string board) =>
        string.Create(CultureInfo.InvariantCulture, $"{ticks:D19}_{Math.Max(0, score)}_{board}{ReplayFile.Extension}");

    /// <summary>The replays kept, latest first.</summary>
    public List<Entry> Entries()
    {
        var list = new List<Entry>();
        if (SafeFile.KindOf(Folder) != EntryKind.Folder) return list; // nothing is listed through a link
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var parts = name.Split('_', 3);
            if (parts.Length != 3
                || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) || ticks > DateTime.MaxValue.Ticks
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score) || parts[2].Length == 0) continue;
            list.Add(new Entry(path, new DateTime(ticks, DateTimeKind.Utc), score, parts[2]));
        }
        list.Sort((a, b) => b.EndedUtc.CompareTo(a.EndedUtc) != 0 ? b.EndedUtc.CompareTo(a.EndedUtc) : string.CompareOrdinal(a.Path, b.Path));
        return list;
    }

    /// <summary>
    /// Which of <paramref name="entries"/> (latest first) are kept: the latest runs and each board's best.
    /// Entries dated after <paramref name="notAfter"/> are not among the latest runs; they stay only as a board's best.
    /// </summary>
    public static HashSet<Entry> Kept(IReadOnlyList<Entry> entries, DateTime notAfter)
    {
        var keep = new HashSet<Entry>(entries.Where(e => e.EndedUtc <= notAfter).Take(Latest));
        foreach (var board in entries.GroupBy(e => e.Board, StringComparer.Ordinal))
            foreach (var e in board.OrderByDescending(e => e.Score).ThenBy(e => e.EndedUtc).Take(BestPerBoard)) keep.Add(e);
        return keep;
    }

    private void Prune()
    {
        var entries = Entries();
        var notAfter = utcNow() + FutureSlack;
        var future = entries.Where(e => e.EndedUtc > notAfter).ToList();
        if (future.Count > 0 && !futureLogged)
        {
            futureLogged = true;
            log(string.Create(CultureInfo.InvariantCulture,
                $"replay: {future.Count} replays in {Folder} are dated later than tomorrow (up to {future[0].EndedUtc:yyyy-MM-dd}); "
                + $"they do not count as the latest runs"));
        }
        var keep = Kept(entries, notAfter);
        foreach (var e in entries)
            if (!keep.Contains(e)) File.Delete(e.Path);
    }

    /// <summary>
    /// The kept replay of a leaderboard entry: same board and score, ended within a few seconds of the
    /// entry's date (the score is reported at the death, the replay written in the same frame).
    /// </summary>
    public Entry? Find(string board, long score, DateTime dateUtc)
    {
        foreach (var e in Entries())
            if (e.Board == board && e.Score == score && Math.Abs((e.EndedUtc - dateUtc).TotalSeconds) <= 5) return e;
        return null;
    }
}
