using System.Text.Json;
using System.Text.Json.Serialization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Ui;

/// <summary>How much the camera shakes for bombs and hit chains.</summary>
public enum ShakeLevel { On, Reduced, Off }

/// <summary>
/// What a player sets once and expects to find again: master, music and effects volumes, full
/// screen, the window's size, the comfort choices (shake, hit freeze, reduced flashing, text size)
/// and the key bindings. Kept in its own small file in the data folder, apart from the preference
/// store (which holds progress); mute is not kept. A slider drag changes the volume many times a
/// second, so writes are spaced out and the last value is written when the menu is left, on a scene
/// load and on quit. A run reads the bindings and the comfort choices from here, so a run started
/// with the same settings, seed and input plays the same.
/// </summary>
public sealed partial class PlayerSettings
{
    public const string FileName = "settings.json";
    public const int FileVersion = 1;
    /// <summary>Least real seconds between two writes while a value keeps changing.</summary>
    public const float MinSecondsBetweenWrites = 0.5f;
    public const int MinWindowWidth = 160, MinWindowHeight = 90, MaxWindowSide = 16384;
    /// <summary>The most key names read for one action (more than anyone binds; a longer list is cut, with a log line).</summary>
    public const int MaxKeysPerAction = 16;
    /// <summary>The interface text sizes offered, in percent.</summary>
    public static readonly int[] TextScales = [100, 125, 150];
    /// <summary>Share of the full shake that "reduced" keeps.</summary>
    public const float ReducedShake = 0.35f;

    /// <summary>The settings of the game in the engine running on this thread.</summary>
    public static PlayerSettings Current => GameWorld.Current.playerSettings;

    /// <summary>The settings of the game in <paramref name="engine"/>.</summary>
    public static PlayerSettings Of(GameEngine engine) => GameWorld.Of(engine).playerSettings;

    /// <summary>The defaults, in memory only: the settings of a game not yet installed.</summary>
    internal static PlayerSettings Defaults() => new(null, _ => { }, null);

    private readonly string? path;
    private readonly Action<string> report;
    private readonly WriteFailures failures;
    private bool dirty;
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
    /// <summary>The music's and the effects' own volumes in decibels, under the master volume.</summary>
    public float musicVolume { get; private set; } = AudioSystem.MixerMaxDb;
    public float effectsVolume { get; private set; } = AudioSystem.MixerMaxDb;
    public ShakeLevel screenShake { get; private set; }
    public bool hitFreeze { get; private set; } = true;
    public bool reduceFlashing { get; private set; }
    /// <summary>Show the ghost of the day's best run beside a daily run.</summary>
    public bool ghost { get; private set; } = true;
    /// <summary>Interface text size in percent: 100, 125 or 150.</summary>
    public int textScale { get; private set; } = 100;
    /// <summary>The keys of each action; the engine's input reads a copy installed at start and after every change.</summary>
    public InputBindings Bindings { get; } = GameActions.NewBindings();

    /// <summary>Factor of the camera shake: 1, <see cref="ReducedShake"/> or 0.</summary>
    public float ShakeFactor => screenShake switch { ShakeLevel.Off => 0f, ShakeLevel.Reduced => ReducedShake, _ => 1f };

    private GameEngine? engine;

    private PlayerSettings(string? path, Action<string> report, WriteFailures? failures)
    {
        this.path = path;
        this.report = report;
        this.failures = failures ?? new WriteFailures(report);
    }

    /// <summary>Reads the settings of <paramref name="engine"/>'s data folder (none: defaults in memory) and sets the master volume.</summary>
    public static PlayerSettings Install(GameEngine engine)
    {
        var s = Load(engine.DataDirectory is null ? null : Path.Combine(engine.DataDirectory, FileName), engine.Log.Write, engine.Log.WriteFailures);
        GameWorld.Of(engine).playerSettings = s;
        s.engine = engine;
        engine.Audio.SetMixerFloat(AudioSystem.MasterParameter, s.masterVolume);
        s.ApplyToEngine();
        // Full screen and the window's size are the desktop host's to apply: it opens the window.
        engine.Scenes.SceneLoaded += _ => s.Flush();
        return s;
    }

    /// <summary>A replay's recorded settings, for the run re-simulated in memory (never written).</summary>
    internal void UseForReplay(float decibels, bool fullScreenOn)
    {
        masterVolume = float.IsFinite(decibels) ? Math.Clamp(decibels, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb) : AudioSystem.MixerMinDb;
        fullScreen = fullScreenOn;
    }

    /// <summary>The rest of a recorded run's settings, for its re-simulation (nothing is written).</summary>
    internal void UseForReplay(float music, float effects, ShakeLevel shake, bool freeze, bool flashing, int text, InputBindings bindings)
    {
        musicVolume = Math.Clamp(music, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb);
        effectsVolume = Math.Clamp(effects, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb);
        screenShake = shake;
        hitFreeze = freeze;
        reduceFlashing = flashing;
        textScale = text;
        Bindings.CopyFrom(bindings);
        ApplyToEngine();
    }

    /// <param name="failures">Where a write that fails is reported (once, until one succeeds again); by default <paramref name="report"/>.</param>
    public static PlayerSettings Load(string? path, Action<string> report, WriteFailures? failures = null)
    {
        var s = new PlayerSettings(path, report, failures);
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
        else if (data.windowWidth != 0 || data.windowHeight != 0)
            report($"{FileName}: the window size {data.windowWidth}x{data.windowHeight} is not one a window can have "
                + $"({MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}); none is kept");
        s.musicVolume = data.musicVolume;
        s.effectsVolume = data.effectsVolume;
        s.screenShake = data.Shake;
        s.hitFreeze = data.hitFreeze;
        s.reduceFlashing = data.reduceFlashing;
        s.ghost = data.ghost;
        s.textScale = data.textScale;
        foreach (var (action, keys) in data.Keys) s.Bindings.Set(action, keys);
        return s;
    }

    /// <summary>The music and effects volumes, the text size and the bindings, where the engine reads them.</summary>
    private void ApplyToEngine()
    {
        if (engine is null) return;
        engine.Audio.SetMixerFloat(AudioSystem.MusicParameter, musicVolume);
        engine.Audio.SetMixerFloat(AudioSystem.EffectsParameter, effectsVolume);
        engine.Ui.TextScale = textScale / 100f;
        engine.Input.Bindings.CopyFrom(Bindings);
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

    /// <summary>The music's or the effects' volume chosen in a menu: the mixer takes it at once, the file keeps it.</summary>
    public void ApplyGroupVolume(AudioGroup group, float decibels, float now)
    {
        float v = float.IsFinite(decibels) ? Math.Clamp(decibels, AudioSystem.MixerMinDb, AudioSystem.MixerMaxDb) : AudioSystem.MixerMinDb;
        if (group == AudioGroup.Music)
        {
            if (v == musicVolume) return;
            musicVolume = v;
        }
        else
        {
            if (v == effectsVolume) return;
            effectsVolume = v;
        }
        ApplyToEngine();
        Changed(now);
    }

    public void SetScreenShake(ShakeLevel level, float now)
    {
        if (level == screenShake || !Enum.IsDefined(level)) return;
        screenShake = level;
        Changed(now);
    }

    public void SetHitFreeze(bool on, float now)
    {
        if (on == hitFreeze) return;
        hitFreeze = on;
        Changed(now);
    }

    public void SetGhost(bool on, float now)
    {
        if (on == ghost) return;
        ghost = on;
        Changed(now);
    }

    public void SetReduceFlashing(bool on, float now)
    {
        if (on == reduceFlashing) return;
        reduceFlashing = on;
        Changed(now);
    }

    /// <summary>Sets the interface text size (one of <see cref="TextScales"/>); the interface takes it at once.</summary>
    public void SetTextScale(int percent, float now)
    {
        if (percent == textScale || !TextScales.Contains(percent)) return;
        textScale = percent;
        ApplyToEngine();
        Changed(now);
    }

    /// <summary>Binds a key to an action (swapping it with an action that held it); the game's input follows at once.</summary>
    public bool Bind(InputAction action, Key key, float now)
    {
        if (!Bindings.Bind(action, key)) return false;
        ApplyToEngine();
        Changed(now);
        return true;
    }

    public void ResetBindings(float now)
    {
        Bindings.ResetToDefaults();
        ApplyToEngine();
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
}
