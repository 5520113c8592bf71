/*
 * Turns the settings' JSON text into a Data and the live settings back into JSON. Load hands Parse
 * to AtomicFile.Read, then copies the Data into the settings, where master volume, window size and
 * address get their range checks. Setters mark the settings dirty, and Flush builds a fresh Data
 * from the live values and writes it whole. A new setting therefore needs a property in Data, a
 * case in Parse, a copy in Load and an entry in Flush.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>The settings file: its reader, which keeps what it can of a damaged file, and its writer.</summary>
public sealed partial class PlayerSettings
{
    /// <summary>Reads the file's text; a file not of this shape throws (and is set aside), one of a newer version too.</summary>
    private static Data Parse(string text, Action<string> report)
    {
        // Elements are only valid until the document is disposed, so everything kept must be
        // copied into the Data before returning.
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings file holds no settings");
        JsonFields.CheckVersion(root, FileVersion, "the settings file");
        var data = new Data { version = FileVersion };
        // A name missing from the file leaves Data's initial value, and a name without a case is
        // skipped silently and is gone after the next write.
        foreach (var p in JsonFields.Unique(root, "settings", report))
        {
            switch (p.Name)
            {
                // The getters of these first four settings throw on a value of the wrong kind,
                // such as a windowWidth of "800" in quotes, which abandons the whole read instead
                // of one value.
                case nameof(Data.masterVolume): data.masterVolume = p.Value.GetSingle(); break;
                case nameof(Data.fullScreen): data.fullScreen = p.Value.GetBoolean(); break;
                case nameof(Data.windowWidth): data.windowWidth = p.Value.GetInt32(); break;
                case nameof(Data.windowHeight): data.windowHeight = p.Value.GetInt32(); break;
                // The later settings: a value that is not of its kind is logged and falls back to its
                // default, and the rest of the file is kept.
                case nameof(Data.musicVolume): data.musicVolume = Decibels(p, report); break;
                case nameof(Data.effectsVolume): data.effectsVolume = Decibels(p, report); break;
                case nameof(Data.screenShake):
                    // Enum.TryParse also accepts numbers as text, so "1" would become Reduced
                    // without the first-character test. An empty string already fails TryParse, so
                    // the index is never reached for it.
                    if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<ShakeLevel>(p.Value.GetString(), ignoreCase: true, out var shake)
                        && Enum.IsDefined(shake) && !char.IsDigit(p.Value.GetString()![0]))
                        data.Shake = shake;
                    else Bad(p, "on, reduced or off", report);
                    break;
                case nameof(Data.hitFreeze): data.hitFreeze = Flag(p, true, report); break;
                case nameof(Data.reduceFlashing): data.reduceFlashing = Flag(p, false, report); break;
                case nameof(Data.ghost): data.ghost = Flag(p, true, report); break;
                case nameof(Data.textScale):
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number; for 125.5 it returns false, and 110 fails the list check, so both
                    // keep 100.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int pct) && TextScales.Contains(pct)) data.textScale = pct;
                    else Bad(p, "100, 125 or 150", report);
                    break;
                // Reading fills Keys and leaves the bindings property null; that property serves
                // writing.
                case nameof(Data.bindings): ReadBindings(p.Value, data.Keys, report); break;
                case nameof(Data.leaderboardUrl):
                    // Checked as an address when the settings are taken in.
                    if (p.Value.ValueKind == JsonValueKind.String) data.leaderboardUrl = p.Value.GetString();
                    else if (p.Value.ValueKind != JsonValueKind.Null) Bad(p, "an http or https address", report);
                    break;
            }
        }
        return data;
    }

    /// <summary>
    /// Only logs: the caller has to leave the default in place or return it.
    /// </summary>
    private static void Bad(JsonProperty p, string expected, Action<string> report) =>
        report($"{FileName}: {p.Name} is {Shown(p.Value)}, not {expected}; the default is used");

    /// <summary>
    /// Shows the value as raw JSON, so a string keeps its quotes and "true" can be told from true
    /// in the log.
    /// </summary>
    private static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>
    /// The parsed name has its escapes resolved, so it is encoded again: a line break inside it
    /// shows as \n and cannot split the log line.
    /// </summary>
    private static string Quoted(string name)
    {
        var q = "\"" + JsonEncodedText.Encode(name) + "\"";
        return q.Length > 40 ? q[..40] + "..." : q;
    }

    /// <summary>
    /// A finite number outside the mixer's range is clamped without a log line. The finite test is
    /// needed because a number such as 1e999 can be read as infinity.
    /// </summary>
    private static float Decibels(JsonProperty p, Action<string> report)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float db) && float.IsFinite(db))
            return Math.Clamp(db, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb);
        Bad(p, "a volume in dB (-80 .. 0)", report);
        return AudioSystem.MixerMaxDb;
    }

    /// <summary>
    /// The fallback passed in must match the property's initial value in Data, or a bad value and a
    /// missing one would give different settings.
    /// </summary>
    private static bool Flag(JsonProperty p, bool fallback, Action<string> report)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Bad(p, "true or false", report);
        return fallback;
    }

    /// <summary>
    /// The "bindings" object: each known action's list of key names. An unknown action or key name is
    /// dropped with a log line; an action left out, or with no usable key, keeps its defaults.
    /// </summary>
    private static void ReadBindings(JsonElement obj, List<(InputAction, List<Key>)> into, Action<string> report)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            report($"{FileName}: bindings is {Shown(obj)}, not an object of actions; the default keys are used");
            return;
        }
        foreach (var p in JsonFields.Unique(obj, $"{FileName} bindings", report))
        {
            if (GameActions.Named(p.Name) is not InputAction action)
            {
                report($"{FileName}: bindings has the unknown action {Quoted(p.Name)}; it is dropped");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                report($"{FileName}: bindings {p.Name} is {Shown(p.Value)}, not a list of key names; its default keys are used");
                continue;
            }
            var keys = new List<Key>();
            if (p.Value.GetArrayLength() > MaxKeysPerAction)
                report($"{FileName}: bindings {p.Name} lists {p.Value.GetArrayLength()} keys; only the first {MaxKeysPerAction} are read");
            // The limit counts entries, not usable keys: if the first 16 of 20 names are unknown,
            // the last four are still not read.
            foreach (var item in p.Value.EnumerateArray().Take(MaxKeysPerAction))
            {
                if (item.ValueKind == JsonValueKind.String && KeyNames.TryParse(item.GetString()!, out var k)) keys.Add(k);
                else report($"{FileName}: bindings {p.Name} has the unknown key {Shown(item)}; it is dropped");
            }
            if (keys.Count == 0) report($"{FileName}: bindings {p.Name} names no usable key; its default keys are used");
            // An empty list is added too, so keeping the defaults rests on how Bindings.Set,
            // called by Load, treats it.
            into.Add((action, keys));
        }
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush()
    {
        // Flush itself has no time limit; Changed spaces the calls. With changes at 10.0 and 10.2
        // seconds the second only stays dirty, until a later change or a direct Flush writes it.
        if (!dirty) return;
        // Cleared before the write, so after a failed one the next attempt comes only once
        // something changes again.
        dirty = false;
        if (path is null) return;
        var data = new Data
        {
            version = FileVersion, masterVolume = masterVolume, fullScreen = fullScreen, windowWidth = windowWidth, windowHeight = windowHeight,
            leaderboardUrl = leaderboardUrl,
            musicVolume = musicVolume, effectsVolume = effectsVolume, Shake = screenShake, hitFreeze = hitFreeze,
            reduceFlashing = reduceFlashing, textScale = textScale, ghost = ghost,
        };
        data.bindings = new Dictionary<string, List<string>>();
        // Actions still on their default keys are written as well. The names written must be ones
        // that GameActions.Named and KeyNames.TryParse read back.
        foreach (var a in GameActions.All) data.bindings[a.Name] = Bindings[a].Select(KeyNames.Name).ToList();
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(data, SettingsJson.Default.Data), report);
            failures.Succeeded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Settings are a comfort, not progress: the game plays on with them in memory.
            failures.Failed(path, $"{FileName} could not be written: {e.Message}; the last good file stays");
        }
    }

    // The file's reader and writer made when the game is built, so that no reflection is needed.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Data))]
    private sealed partial class SettingsJson : JsonSerializerContext;

    /// <summary>
    /// The property names are the file's keys, for Parse through nameof and for the serializer, so
    /// renaming one makes values in existing files unread.
    /// </summary>
    private sealed class Data
    {
        public int version { get; set; }
        public float masterVolume { get; set; } = AudioSystem.MixerMaxDb;
        public bool fullScreen { get; set; }
        public int windowWidth { get; set; }
        public int windowHeight { get; set; }
        /// <summary>
        /// Without an address the key is left out of the file instead of being written as null.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        public string? leaderboardUrl { get; set; }
        public float musicVolume { get; set; } = AudioSystem.MixerMaxDb;
        public float effectsVolume { get; set; } = AudioSystem.MixerMaxDb;
        /// <summary>
        /// Written from Shake in lower case, so Reduced becomes "reduced", which Parse reads
        /// ignoring case. The setter does nothing because Parse sets Shake directly.
        /// </summary>
        public string screenShake { get => Shake.ToString().ToLowerInvariant(); set { } }
        public bool hitFreeze { get; set; } = true;
        public bool reduceFlashing { get; set; }
        public bool ghost { get; set; } = true;
        public int textScale { get; set; } = 100;
        public Dictionary<string, List<string>>? bindings { get; set; }
        [System.Text.Json.Serialization.JsonIgnore] public ShakeLevel Shake { get; set; }
        /// <summary>
        /// Carries the parsed keys to Load, which applies them in file order.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore] public List<(InputAction, List<Key>)> Keys { get; } = new();
    }
}
