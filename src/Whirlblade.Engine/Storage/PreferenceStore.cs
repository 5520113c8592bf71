using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Whirlblade.Engine;

/// <summary>
/// The persistent key-value store of ints and floats. Reads and writes are in memory and cheap; the
/// store goes to disk (atomically, see <see cref="AtomicFile"/>) on <see cref="Save"/>, at scene
/// changes, at quit and a few seconds after any change. The file is
/// <c>{"version": 1, "ints": {...}, "floats": {...}}</c>.
/// </summary>
public sealed class PreferenceStore
{
    public const int FileVersion = 1;
    /// <summary>Seconds after a change until the store writes itself.</summary>
    public const float AutoSaveDelay = 2f;

    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private readonly Action<string> warn;
    private float dirtySince = -1f;
    private bool failing;
    /// <summary>The real values while a scratch copy is in use (see <see cref="BeginScratch"/>), else null.</summary>
    private Kept? kept;

    private sealed class Kept(SortedDictionary<string, int> ints, SortedDictionary<string, float> floats, float dirtySince)
    {
        public readonly SortedDictionary<string, int> Ints = ints;
        public readonly SortedDictionary<string, float> Floats = floats;
        public float DirtySince = dirtySince;
    }

    /// <summary>Where the store lives, or null for a store that never touches the disk.</summary>
    public string? FilePath { get; }
    public bool Dirty => dirtySince >= 0;
    public int SaveCount { get; private set; }

    /// <param name="warn">Where a save that fails is reported (once, until a save succeeds again); by default the log.</param>
    public PreferenceStore(string? filePath, Action<string> log, Action<string>? warn = null)
    {
        FilePath = filePath;
        this.log = log;
        this.warn = warn ?? log;
        if (filePath is not null) Load();
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) MarkDirty();
    }

    /// <summary>How many times <see cref="DeleteAll"/> has run: a component that keeps stored values up to date from a copy read earlier sees that the copy is void.</summary>
    public int DeleteAllCount { get; private set; }

    /// <summary>Continues <see cref="DeleteAllCount"/> from another store's (a recorded run played again in a fresh store).</summary>
    public void ContinueDeleteAllCount(int count) => DeleteAllCount = Math.Max(0, count);

    public void DeleteAll()
    {
        DeleteAllCount++;
        if (ints.Count == 0 && floats.Count == 0) return;
        ints.Clear();
        floats.Clear();
        MarkDirty();
    }

    /// <summary>True between <see cref="BeginScratch"/> and <see cref="EndScratch"/>.</summary>
    public bool InScratch => kept is not null;

    /// <summary>
    /// From now on reads and writes go to a copy of the values, for play that must leave no trace (a
    /// demo run). Saves write the real values, so the file never holds the copy's; <see cref="EndScratch"/>
    /// puts the real values back. A second call while in scratch changes nothing.
    /// </summary>
    public void BeginScratch()
    {
        if (kept is not null) return;
        kept = new Kept(new SortedDictionary<string, int>(ints, StringComparer.Ordinal), new SortedDictionary<string, float>(floats, StringComparer.Ordinal), dirtySince);
        dirtySince = -1f;
    }

    /// <summary>Drops the scratch copy and returns to the real values, as they were at <see cref="BeginScratch"/>.</summary>
    public void EndScratch()
    {
        if (kept is not { } k) return;
        kept = null;
        ints.Clear();
        foreach (var (key, v) in k.Ints) ints[key] = v;
        floats.Clear();
        foreach (var (key, v) in k.Floats) floats[key] = v;
        dirtySince = k.DirtySince;
    }

    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = Clock();
    }

    /// <summary>Real time used for the auto-save delay; the engine points it at its unscaled clock.</summary>
    public Func<float> Clock { get; set; } = () => 0f;

    /// <summary>Writes the store if it changed more than <see cref="AutoSaveDelay"/> seconds ago.</summary>
    public void SaveIfDue()
    {
        float since = kept?.DirtySince ?? dirtySince;
        if (since >= 0 && Clock() - since >= AutoSaveDelay) Save();
    }

    /// <summary>
    /// Writes the store now. A write that fails (a full disk, a file that cannot be written) leaves the
    /// last good file in place, is reported once and retried at the next save.
    /// </summary>
    public void Save()
    {
        if (kept is { } k)
        {
            // In scratch only the real values are written, and only when they have changed.
            if (k.DirtySince < 0) return;
            k.DirtySince = FilePath is null || TryWrite(ToJson(k.Ints, k.Floats)) ? -1 : Clock();
            return;
        }
        dirtySince = FilePath is null || TryWrite(ToJson()) ? -1 : Clock();
    }

    private bool TryWrite(string json)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath!, json, log);
            SaveCount++;
            if (failing) log($"the preference store is saved again to {FilePath}");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) warn($"the preference store could not be saved to {FilePath}: {e.Message}; the game plays on and tries again");
            failing = true;
            return false;
        }
    }

    /// <summary>
    /// Keeps every key of <paramref name="known"/> and at most <paramref name="maxUnknown"/> others (the
    /// first ones in ordinal order), so that a file stuffed with keys nobody reads does not weigh on
    /// every save. What is dropped is logged in one line and the smaller store is written.
    /// </summary>
    public void Retain(IReadOnlySet<string> known, int maxUnknown)
    {
        var unknown = ints.Keys.Concat(floats.Keys).Where(k => !known.Contains(k)).Order(StringComparer.Ordinal).Skip(maxUnknown).ToList();
        if (unknown.Count == 0) return;
        foreach (var k in unknown)
        {
            ints.Remove(k);
            floats.Remove(k);
        }
        log(string.Create(CultureInfo.InvariantCulture,
            $"prefs: dropped {unknown.Count} keys the game does not use (it keeps at most {maxUnknown} of them), from {unknown[0]}"));
        MarkDirty();
    }

    public string ToJson() => ToJson(ints, floats);

    private static string ToJson(SortedDictionary<string, int> ints, SortedDictionary<string, float> floats)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FileVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in floats)
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Load()
    {
        var parsed = AtomicFile.Read(FilePath!, Parse, log);
        if (parsed is null) return;
        foreach (var (k, v) in parsed.Value.ints) ints[k] = v;
        foreach (var (k, v) in parsed.Value.floats) floats[k] = v;
    }

    private sealed record Parsed((List<(string, int)> ints, List<(string, float)> floats) Value);

    /// <summary>
    /// Reads the file's text. A file that is not a JSON object of this shape throws (and is set aside);
    /// single values of the wrong type or range are dropped with a log line.
    /// </summary>
    private Parsed Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        JsonFields.CheckVersion(root, FileVersion, "the file");
        JsonFields.Unique(root, "prefs", log); // a repeated "ints" or "floats": the last one is read
        var outInts = new List<(string, int)>();
        var outFloats = new List<(string, float)>();
        if (root.TryGetProperty("ints", out var iobj))
        {
            if (iobj.ValueKind != JsonValueKind.Object) throw new FormatException("\"ints\" is not an object");
            foreach (var p in JsonFields.Unique(iobj, "prefs (ints)", log))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) outInts.Add((p.Name, v));
                else log($"prefs: dropped int {p.Name}: {Describe(p.Value)} is not a 32-bit integer");
            }
        }
        if (root.TryGetProperty("floats", out var fobj))
        {
            if (fobj.ValueKind != JsonValueKind.Object) throw new FormatException("\"floats\" is not an object");
            foreach (var p in JsonFields.Unique(fobj, "prefs (floats)", log))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d)
                    && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                    outFloats.Add((p.Name, (float)d));
                else log($"prefs: dropped float {p.Name}: {Describe(p.Value)} is not a finite number");
            }
        }
        return new Parsed((outInts, outFloats));
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"PreferenceStore({ints.Count} ints, {floats.Count} floats)");
}
