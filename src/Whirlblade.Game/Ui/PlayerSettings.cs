using System.Text.Json;
using System.Text.Json.Serialization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// What a player sets once and expects to find again: master volume, full screen and the window's
/// size. Kept in its own small file in the data folder, apart from the preference store (which holds
/// progress); mute is not kept. A slider drag changes the volume many times a second, so writes are
/// spaced out and the last value is written when the menu is left, on a scene load and on quit.
/// </summary>
public sealed partial class PlayerSettings
{
    public const string FileName = "settings.json";
    public const int FileVersion = 1;
    /// <summary>Least real seconds between two writes while a value keeps changing.</summary>
    public const float MinSecondsBetweenWrites = 0.5f;
    public const int MinWindowWidth = 160, MinWindowHeight = 90, MaxWindowSide = 16384;

    /// <summary>The settings of the running game (one game per process).</summary>
    public static PlayerSettings Current { get; private set; } = new(null, _ => { }, null);

    private readonly string? path;
    private readonly Action<string> report;
    private readonly Action<string> warn;
    private bool dirty, failing;
    private float lastWrite = float.NegativeInfinity;

    /// <summary>Master volume in decibels, the mixer's "volume": -80 silent .. 0 full.</summary>
    public float masterVolume { get; private set; } = AudioSystem.MixerMaxDb;
    public bool fullScreen { get; private set; }
    /// <summary>The window's last size in windowed mode; 0 when none was kept.</summary>
    public int windowWidth { get; private set; }
    public int windowHeight { get; private set; }
    /// <summary>The leaderboard server to report to (absolute http or https address); null: none.</summary>
    public string? leaderboardUrl { get; private set; }
    public string? FilePath => path;

    private PlayerSettings(string? path, Action<string> report, Action<string>? warn)
    {
        this.path = path;
        this.report = report;
        this.warn = warn ?? report;
    }

    /// <summary>Reads the settings of <paramref name="engine"/>'s data folder (none: defaults in memory) and sets the master volume.</summary>
    public static PlayerSettings Install(GameEngine engine)
    {
        var s = Load(engine.DataDirectory is null ? null : Path.Combine(engine.DataDirectory, FileName), engine.Log.Write, engine.Log.Warn);
        Current = s;
        engine.Audio.SetMixerFloat("volume", s.masterVolume);
        // Full screen and the window's size are the desktop host's to apply: it opens the window.
        engine.Scenes.SceneLoaded += _ => s.Flush();
        return s;
    }

    internal static void Restore(PlayerSettings s) => Current = s;

    /// <summary>A replay's recorded settings, for the run re-simulated in memory (never written).</summary>
    internal void UseForReplay(float decibels, bool fullScreenOn)
    {
        masterVolume = float.IsFinite(decibels) ? Math.Clamp(decibels, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb) : AudioSystem.MixerMinDb;
        fullScreen = fullScreenOn;
    }

    /// <param name="warn">Where a write that fails is reported (once, until one succeeds again); by default <paramref name="report"/>.</param>
    public static PlayerSettings Load(string? path, Action<string> report, Action<string>? warn = null)
    {
        var s = new PlayerSettings(path, report, warn);
        if (path is null) return s;
        var data = AtomicFile.Read(path, text => Parse(text, report), report);
        if (data is null) return s;
        if (float.IsFinite(data.masterVolume)) s.masterVolume = Math.Clamp(data.masterVolume, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb);
        s.fullScreen = data.fullScreen;
        if (IsLeaderboardUrl(data.leaderboardUrl)) s.leaderboardUrl = data.leaderboardUrl;
        if (ValidWindow(data.windowWidth, data.windowHeight))
        {
            s.windowWidth = data.windowWidth;
            s.windowHeight = data.windowHeight;
        }
        return s;
    }

    /// <summary>Reads the file's text; a file not of this shape throws (and is set aside), one of a newer version too.</summary>
    private static Data Parse(string text, Action<string> report)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings file holds no settings");
        JsonFields.CheckVersion(root, FileVersion, "the settings file");
        var data = new Data { version = FileVersion };
        foreach (var p in JsonFields.Unique(root, "settings", report))
        {
            switch (p.Name)
            {
                case nameof(Data.masterVolume): data.masterVolume = p.Value.GetSingle(); break;
                case nameof(Data.fullScreen): data.fullScreen = p.Value.GetBoolean(); break;
                case nameof(Data.windowWidth): data.windowWidth = p.Value.GetInt32(); break;
                case nameof(Data.windowHeight): data.windowHeight = p.Value.GetInt32(); break;
            }
        }
        return data;
    }

    public static bool ValidWindow(int width, int height) =>
        width >= MinWindowWidth && height >= MinWindowHeight && width <= MaxWindowSide && height <= MaxWindowSide;

    public void SetMasterVolume(float decibels, float now)
    {
        float v = float.IsFinite(decibels) ? Math.Clamp(decibels, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb) : AudioSystem.MixerMinDb;
        if (v == masterVolume) return;
        masterVolume = v;
        Changed(now);
    }

    public static bool IsLeaderboardUrl(string? url) =>
        url is { Length: > 0 and <= 2000 } && Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https";

    /// <summary>Keeps the server given on the command line for later starts (empty: forget it); written at once.</summary>
    public void KeepLeaderboardUrl(string url)
    {
        string? v = IsLeaderboardUrl(url) ? url : null;
        if (v == leaderboardUrl) return;
        leaderboardUrl = v;
        dirty = true;
        Flush();
    }

    public void SetFullScreen(bool on, float now)
    {
        if (on == fullScreen) return;
        fullScreen = on;
        Changed(now);
    }

    /// <summary>A master volume chosen in a menu: the mixer takes it at once, the file keeps it.</summary>
    public void ApplyMasterVolume(AudioSystem? mixer, float decibels, float now)
    {
        mixer?.SetMixerFloat("volume", decibels);
        SetMasterVolume(decibels, now);
    }

    /// <summary>Full screen chosen in a menu: the window switches at once, the file keeps it.</summary>
    public void ApplyFullScreen(Screen screen, bool on, float now)
    {
        screen.fullScreen = on;
        SetFullScreen(on, now);
    }

    /// <summary>Keeps the size of a window in windowed mode (the desktop host reports it when it closes).</summary>
    public void RememberWindow(int width, int height)
    {
        if (!ValidWindow(width, height) || (width == windowWidth && height == windowHeight)) return;
        windowWidth = width;
        windowHeight = height;
        dirty = true;
    }

    private void Changed(float now)
    {
        dirty = true;
        if (now - lastWrite >= MinSecondsBetweenWrites)
        {
            lastWrite = now;
            Flush();
        }
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        if (path is null) return;
        var data = new Data { version = FileVersion, masterVolume = masterVolume, fullScreen = fullScreen, windowWidth = windowWidth, windowHeight = windowHeight, leaderboardUrl = leaderboardUrl };
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(data, SettingsJson.Default.Data), report);
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Settings are a comfort, not progress: the game plays on with them in memory.
            if (!failing) warn($"{FileName} could not be written: {e.Message}; the last good file stays");
            failing = true;
        }
    }

    // The file's reader and writer made when the game is built, so that no reflection is needed.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Data))]
    private sealed partial class SettingsJson : JsonSerializerContext;

    private sealed class Data
    {
        public int version { get; set; }
        public float masterVolume { get; set; } = AudioSystem.MixerMaxDb;
        public bool fullScreen { get; set; }
        public int windowWidth { get; set; }
        public int windowHeight { get; set; }
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        public string? leaderboardUrl { get; set; }
    }
}
