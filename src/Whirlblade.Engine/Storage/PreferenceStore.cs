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
    private readonly WriteFailures failures;
    private float dirtySince = -1f;
    /// <summary>The real values while a scratch copy is in use (see <see cref="BeginScratch"/>), else null.</summary>
    private Kept? kept;
    /// <summary>The values the file keeps for held keys (see <see cref="Hold"/>): null for a key that had none.</summary>
    private readonly SortedDictionary<string, (int? i, float? f)> held = new(StringComparer.Ordinal);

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

    /// <param name="failures">Where a save that fails is reported (once, until a save succeeds again); by default the log.</param>
    public PreferenceStore(string? filePath, Action<string> log, WriteFailures? failures = null)
    {
        FilePath = filePath;
        this.log = log;
        this.failures = failures ?? new WriteFailures(log);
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

    /// <summary>
    /// How many times <see cref="DeleteAll"/> has run: a component that keeps stored values up to date from a copy read
    /// earlier sees that the copy is void.
    /// </summary>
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
        kept = new Kept(new SortedDictionary<string, int>(ints, StringComparer.Ordinal), new SortedDictionary<string, float>(floats, StringComparer.Ordinal),
            dirtySince);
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

    /// <summary>True while some keys are held (see <see cref="Hold"/>).</summary>
    public bool Holding => held.Count > 0;

    /// <summary>
    /// From now on the file keeps the present values of <paramref name="keys"/>, whatever is set in their
    /// place in memory, until <see cref="Release"/>: values that stand in for a while (a run's fixed
    /// loadout) never reach the disk, so a crash in the meantime loses none of the player's own. A key
    /// already held keeps the value it was held with.
    /// </summary>
    public void Hold(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            if (held.ContainsKey(key)) continue;
            held[key] = (ints.TryGetValue(key, out int i) ? i : null, floats.TryGetValue(key, out float f) ? f : null);
        }
    }

    /// <summary>Ends every <see cref="Hold"/>: the next save writes the values in memory again.</summary>
    public void Release()
    {
        if (held.Count == 0) return;
        held.Clear();
        MarkDirty();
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
            k.DirtySince = FilePath is null || TryWrite(OnDisk(k.Ints, k.Floats)) ? -1 : Clock();
            return;
        }
        dirtySince = FilePath is null || TryWrite(OnDisk(ints, floats)) ? -1 : Clock();
    }

    private bool TryWrite(string json)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath!, json, log);
            SaveCount++;
            if (failures.Succeeded(FilePath!)) log($"the preference store is saved again to {FilePath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failures.Failed(FilePath!, $"the preference store could not be saved to {FilePath}: {e.Message}; the game plays on and tries again");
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

    /// <summary>What the file gets: the values, with every held key's as it was held.</summary>
    private string OnDisk(SortedDictionary<string, int> ints, SortedDictionary<string, float> floats)
    {
        if (held.Count == 0) return ToJson(ints, floats);
        var i = new SortedDictionary<string, int>(ints, StringComparer.Ordinal);
        var f = new SortedDictionary<string, float>(floats, StringComparer.Ordinal);
        foreach (var (key, (hi, hf)) in held)
        {
            i.Remove(key);
            f.Remove(key);
            if (hi is { } iv) i[key] = iv;
            if (hf is { } fv) f[key] = fv;
        }
        return ToJson(i, f);
    }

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
        var parsed = AtomicFile.Read(FilePath!, text => Parse(text, log), log);
        if (parsed is null) return;
        foreach (var (k, v) in parsed.Ints) ints[k] = v;
        foreach (var (k, v) in parsed.Floats) floats[k] = v;
        if (parsed.Dropped.Count > 0) TakeDroppedFromBackup(parsed.Dropped);
    }

    /// <summary>
    /// A value the file holds that is not of its kind (a gold amount past the 32-bit range, a number
    /// written as text) is taken from the backup, the last whole file written before, when it holds a
    /// good one; else it stays dropped. Each case is one log line.
    /// </summary>
    private void TakeDroppedFromBackup(List<Dropped> dropped)
    {
        string bak = FilePath + ".bak";
        Parsed? backup = null;
        try
        {
            if (SafeFile.KindOf(bak) == EntryKind.File)
                backup = Parse(Encoding.UTF8.GetString(SafeFile.ReadRegular(bak)), _ => { });
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException or InvalidOperationException or ArgumentException)
        {
            // A backup that cannot be read is the next start's to set aside, if it ever needs it.
        }
        var backupInts = new Dictionary<string, int>(StringComparer.Ordinal);
        var backupFloats = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (k, v) in backup?.Ints ?? []) backupInts[k] = v;
        foreach (var (k, v) in backup?.Floats ?? []) backupFloats[k] = v;
        foreach (var d in dropped)
        {
            string why = $"{(d.IsInt ? "int" : "float")} {d.Key}: {d.Raw} is not {(d.IsInt ? "a 32-bit integer" : "a finite number")}";
            string? used = null;
            if (!HasKey(d.Key) && d.IsInt && backupInts.TryGetValue(d.Key, out int iv))
            {
                ints[d.Key] = iv;
                used = iv.ToString(CultureInfo.InvariantCulture);
            }
            else if (!HasKey(d.Key) && !d.IsInt && backupFloats.TryGetValue(d.Key, out float fv))
            {
                floats[d.Key] = fv;
                used = fv.ToString(CultureInfo.InvariantCulture);
            }
            log(used is null ? $"prefs: dropped {why}" : $"prefs: {why}; the backup's value {used} is used");
        }
    }

    private sealed record Dropped(string Key, bool IsInt, string Raw);
    private sealed record Parsed(List<KeyValuePair<string, int>> Ints, List<KeyValuePair<string, float>> Floats, List<Dropped> Dropped);

    /// <summary>
    /// Reads the file's text. A file that is not a JSON object of this shape throws (and is set aside);
    /// single values of the wrong type or range are listed in <see cref="Parsed.Dropped"/>.
    /// </summary>
    private static Parsed Parse(string text, Action<string> log)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        JsonFields.CheckVersion(root, FileVersion, "the file");
        JsonFields.Unique(root, "prefs", log); // a repeated "ints" or "floats": the last one is read
        var result = new Parsed(new(), new(), new());
        if (root.TryGetProperty("ints", out var iobj))
        {
            if (iobj.ValueKind != JsonValueKind.Object) throw new FormatException("\"ints\" is not an object");
            foreach (var p in JsonFields.Unique(iobj, "prefs (ints)", log))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) result.Ints.Add(new(p.Name, v));
                else result.Dropped.Add(new Dropped(p.Name, true, Describe(p.Value)));
            }
        }
        if (root.TryGetProperty("floats", out var fobj))
        {
            if (fobj.ValueKind != JsonValueKind.Object) throw new FormatException("\"floats\" is not an object");
            foreach (var p in JsonFields.Unique(fobj, "prefs (floats)", log))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d)
                    && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                    result.Floats.Add(new(p.Name, (float)d));
                else result.Dropped.Add(new Dropped(p.Name, false, Describe(p.Value)));
            }
        }
        return result;
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"PreferenceStore({ints.Count} ints, {floats.Count} floats)");
}
