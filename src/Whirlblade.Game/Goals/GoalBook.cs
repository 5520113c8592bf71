using System.Text;
using System.Text.Json;
using Whirlblade.Engine;

namespace Whirlblade.Game.Goals;

/// <summary>
/// The best progress toward each goal, kept in <c>goals.json</c> of the data folder (written atomically
/// through the data folder's safe path, <see cref="AtomicFile"/>), not in the preference store:
/// <c>{"version": 1, "best": {"kills-50": 34, "survive-60": 60}}</c>. Ids it does not know are dropped,
/// values that are not whole numbers from 0 up are ignored (each said once in the log), a damaged file is
/// set aside and its backup read. Without a data folder (replays, tests) the book lives in memory.
/// </summary>
public sealed class GoalBook
{
    public const string FileName = "goals.json";
    public const int FileVersion = 1;

    private readonly SortedDictionary<string, int> best = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private bool failing;

    /// <summary>Where the book is written, or null (memory only).</summary>
    public string? FilePath { get; }

    private GoalBook(string? filePath, Action<string> log)
    {
        FilePath = filePath;
        this.log = log;
    }

    /// <summary>Reads the book of <paramref name="dataDirectory"/> (none: an empty book in memory).</summary>
    public static GoalBook Load(string? dataDirectory, Action<string> log)
    {
        var book = new GoalBook(dataDirectory is null ? null : Path.Combine(dataDirectory, FileName), log);
        if (book.FilePath is null) return book;
        var read = AtomicFile.Read(book.FilePath, text => Parse(text, log), log);
        if (read is not null)
            foreach (var (id, value) in read) book.best[id] = value;
        return book;
    }

    /// <summary>Best progress toward <paramref name="goal"/> so far.</summary>
    public int Best(Goal goal) => best.GetValueOrDefault(goal.Id);

    public bool Reached(Goal goal) => Best(goal) >= goal.Target;

    public int ReachedCount => Goal.All.Count(Reached);

    /// <summary>Keeps <paramref name="value"/> if it beats the best; true when it did.</summary>
    public bool Offer(Goal goal, int value)
    {
        if (value <= Best(goal)) return false;
        best[goal.Id] = value;
        return true;
    }

    /// <summary>Writes the book (nothing without a file); a failed write is said once until one succeeds.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize(), log);
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log("goals: could not write " + FileName + ": " + e.Message + "; the last good file stays");
            failing = true;
            return false;
        }
    }

    public string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FileVersion);
            w.WriteStartObject("best");
            foreach (var (id, value) in best) w.WriteNumber(id, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The file's bests by id; a file that is not a goals file throws (it is then set aside).</summary>
    public static Dictionary<string, int> Parse(string text, Action<string> log)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version))
            throw new FormatException("not a goals file (no version)");
        if (version > FileVersion) throw new NewerFileVersionException(version, FileVersion);
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!root.TryGetProperty("best", out var bestElement) || bestElement.ValueKind != JsonValueKind.Object) return result;
        var known = Goal.All.Select(g => g.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var p in bestElement.EnumerateObject())
        {
            if (!known.Contains(p.Name)) { log($"goals: unknown goal \"{Clip(p.Name)}\" dropped"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value) || value < 0)
            {
                log($"goals: the progress of \"{p.Name}\" is not a whole number from 0 up; ignored");
                continue;
            }
            result[p.Name] = value;
        }
        return result;
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
