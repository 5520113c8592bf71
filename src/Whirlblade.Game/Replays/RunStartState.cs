using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Replays;

/// <summary>
/// Everything a run reads that it did not make itself, taken when the play scene loads: the engine's
/// carried-over state (clock, last input, physics backlog, volumes), the window's size, the player's
/// settings, the game's class-wide values and every stored value.
/// </summary>
public sealed record RunStartState
{
    public EngineCarryOver Engine { get; private init; } = new();
    public int WindowWidth { get; private init; }
    public int WindowHeight { get; private init; }
    public bool WindowFullscreen { get; private init; }
    public float MasterVolume { get; private init; }
    public bool SettingsFullScreen { get; private init; }
    public int Score { get; private init; }
    public bool Paused { get; private init; }
    public int ShopManagerGold { get; private init; }
    public int GoldThisRun { get; private init; }
    public int ShopGold { get; private init; }
    /// <summary>The kills counted for the run so far (<c>ScoreManager.KillsThisRun</c>): 0 at every run's start.</summary>
    public int Kills { get; private init; }
    /// <summary>How often the store had been reset (components compare it with what they read).</summary>
    public int StoreResets { get; private init; }
    public SortedDictionary<string, int> Ints { get; private init; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, float> Floats { get; private init; } = new(StringComparer.Ordinal);
    /// <summary>
    /// The player's other settings that a run reads: the music and effects volumes, the comfort choices
    /// (the shake moves the camera, and with it what is on screen; the hit freeze stops the clock; the
    /// text size lays out what a pointer hits) and the key bindings (which raw key is which action).
    /// </summary>
    public float MusicVolume { get; private init; }
    public float EffectsVolume { get; private init; }
    public ShakeLevel ScreenShake { get; private init; }
    public bool HitFreeze { get; private init; } = true;
    public bool ReduceFlashing { get; private init; }
    public int TextScale { get; private init; } = 100;
    public InputBindings Bindings { get; private init; } = GameActions.NewBindings();

    public static RunStartState Capture(GameEngine engine) => new()
    {
        Engine = engine.CaptureCarryOver(),
        WindowWidth = engine.Window.Width,
        WindowHeight = engine.Window.Height,
        WindowFullscreen = engine.Window.IsFullscreen,
        MasterVolume = PlayerSettings.Current.masterVolume,
        SettingsFullScreen = PlayerSettings.Current.fullScreen,
        Score = ScoreManager.Score,
        Paused = Player.isPaused,
        ShopManagerGold = ShopManager.goldAmount,
        GoldThisRun = GoldScript.goldThisRun,
        ShopGold = Shop.goldAmount,
        Kills = ScoreManager.KillsThisRun,
        StoreResets = engine.Prefs.DeleteAllCount,
        Ints = new SortedDictionary<string, int>(engine.Prefs.Ints.ToDictionary(), StringComparer.Ordinal),
        Floats = new SortedDictionary<string, float>(engine.Prefs.Floats.ToDictionary(), StringComparer.Ordinal),
        MusicVolume = PlayerSettings.Current.musicVolume,
        EffectsVolume = PlayerSettings.Current.effectsVolume,
        ScreenShake = PlayerSettings.Current.screenShake,
        HitFreeze = PlayerSettings.Current.hitFreeze,
        ReduceFlashing = PlayerSettings.Current.reduceFlashing,
        TextScale = PlayerSettings.Current.textScale,
        Bindings = Copy(engine.Input.Bindings),
    };

    private static InputBindings Copy(InputBindings b)
    {
        var c = GameActions.NewBindings();
        c.CopyFrom(b);
        return c;
    }

    /// <summary>
    /// Puts this state into a fresh engine with the game installed (its store in memory), before the
    /// play scene is loaded; <paramref name="window"/> is the engine's stand-in window.
    /// </summary>
    public void Apply(GameEngine engine, FixedWindow window)
    {
        window.Width = WindowWidth;
        window.Height = WindowHeight;
        window.SetFullscreen(WindowFullscreen);
        PlayerSettings.Current.UseForReplay(MasterVolume, SettingsFullScreen);
        PlayerSettings.Current.UseForReplay(MusicVolume, EffectsVolume, ScreenShake, HitFreeze, ReduceFlashing, TextScale, Bindings);
        ScoreManager.Score = Score;
        Player.isPaused = Paused;
        ShopManager.goldAmount = ShopManagerGold;
        GoldScript.goldThisRun = GoldThisRun;
        Shop.goldAmount = ShopGold;
        ScoreManager.KillsThisRun = Kills;
        // The store is the fresh one of a new engine: it holds nothing yet.
        foreach (var (k, v) in Ints) engine.Prefs.SetInt(k, v);
        foreach (var (k, v) in Floats) engine.Prefs.SetFloat(k, v);
        engine.Prefs.ContinueDeleteAllCount(StoreResets);
        engine.RestoreCarryOver(Engine);
    }

    /// <summary>A copy with one stored whole number changed (tests of what verification notices).</summary>
    internal RunStartState WithInt(string key, int value) =>
        this with { Ints = new SortedDictionary<string, int>(Ints, StringComparer.Ordinal) { [key] = value } };

    /// <summary>A copy with one stored number changed (tests of what verification notices).</summary>
    internal RunStartState WithFloat(string key, float value) =>
        this with { Floats = new SortedDictionary<string, float>(Floats, StringComparer.Ordinal) { [key] = value } };

    /// <summary>A copy with other class-wide values (tests of what verification refuses).</summary>
    internal RunStartState WithClassWide(int? score = null, int? kills = null, bool? paused = null, int? goldThisRun = null) =>
        this with { Score = score ?? Score, Kills = kills ?? Kills, Paused = paused ?? Paused, GoldThisRun = goldThisRun ?? GoldThisRun };

    internal void Write(ReplayWriter w)
    {
        var e = Engine;
        foreach (var f in new[] { e.Time, e.UnscaledTime, e.DeltaTime, e.UnscaledDeltaTime, e.TimeScale, e.FixedDeltaTime, e.MaximumDeltaTime, e.PhysicsBacklog,
                     e.SmoothH, e.SmoothV, e.DragBase.X, e.DragBase.Y, e.DragKnob.X, e.DragKnob.Y, e.DragVector.X, e.DragVector.Y,
                     e.UiLastPointer.X, e.UiLastPointer.Y, e.ListenerVolume, e.MixerVolume, MasterVolume })
            w.Single(f);
        w.Int32(e.FrameCount);
        w.Int32(e.TargetFrameRate);
        w.Int32(e.UiKeyPressFrame);
        w.Int32(e.UiBackPressFrame);
        w.Int32(e.UiLastClickFrame);
        w.Int32(e.UiFocusRequestFrame);
        foreach (var b in new[]
                 {
                     e.FocusKnown, e.FocusWasFocused, e.FocusWasMinimized, e.DragActive, e.UiPointerResting, WindowFullscreen, SettingsFullScreen, Paused,
                 })
            w.Bool(b);
        FrameCodec.WriteFull(w, e.LastInput);
        w.Int32(WindowWidth);
        w.Int32(WindowHeight);
        w.Int32(Score);
        w.Int32(ShopManagerGold);
        w.Int32(GoldThisRun);
        w.Int32(ShopGold);
        w.Int32(StoreResets);
        w.Int32(Kills);
        w.VarInt(Ints.Count);
        foreach (var (k, v) in Ints) { w.String(k); w.Int32(v); }
        w.VarInt(Floats.Count);
        foreach (var (k, v) in Floats) { w.String(k); w.Single(v); }
        WriteSettings(w);
    }

    /// <summary>The start state's last part: the settings beyond the master volume and full screen, and the device last used.</summary>
    internal void WriteSettings(ReplayWriter w)
    {
        w.Single(MusicVolume);
        w.Single(EffectsVolume);
        w.Int32((int)ScreenShake);
        w.Bool(HitFreeze);
        w.Bool(ReduceFlashing);
        w.Int32(TextScale);
        w.Int32((int)Engine.LastDevice);
        foreach (var a in GameActions.All)
        {
            w.VarInt(Bindings[a].Count);
            foreach (var k in Bindings[a]) w.String(KeyNames.Name(k));
        }
    }

    internal static RunStartState Read(ReplayReader r)
    {
        var f = new float[21];
        for (int i = 0; i < f.Length; i++)
            if (!float.IsFinite(f[i] = r.Single())) throw new ReplayFormatException("the start state holds a number that is not finite");
        int frameCount = r.Int32(), targetFps = r.Int32(), keyPressFrame = r.Int32(), backPressFrame = r.Int32(), lastClickFrame = r.Int32(),
            focusRequestFrame = r.Int32();
        var b = new bool[8];
        for (int i = 0; i < b.Length; i++) b[i] = r.Bool();
        var e = new EngineCarryOver
        {
            Time = f[0], UnscaledTime = f[1], DeltaTime = f[2], UnscaledDeltaTime = f[3], TimeScale = f[4], FixedDeltaTime = f[5], MaximumDeltaTime = f[6],
            PhysicsBacklog = f[7], SmoothH = f[8], SmoothV = f[9], DragBase = new Vector2(f[10], f[11]), DragKnob = new Vector2(f[12], f[13]),
            DragVector = new Vector2(f[14], f[15]), UiLastPointer = new Vector2(f[16], f[17]), ListenerVolume = f[18], MixerVolume = f[19],
            FrameCount = frameCount, TargetFrameRate = targetFps, UiKeyPressFrame = keyPressFrame, UiBackPressFrame = backPressFrame,
            UiLastClickFrame = lastClickFrame, UiFocusRequestFrame = focusRequestFrame,
            FocusKnown = b[0], FocusWasFocused = b[1], FocusWasMinimized = b[2], DragActive = b[3], UiPointerResting = b[4],
        };
        if (!(e.TimeScale >= 0) || !(e.FixedDeltaTime > 0) || float.IsInfinity(e.FixedDeltaTime)
            || !float.IsFinite(e.MaximumDeltaTime) || e.MaximumDeltaTime < 0)
            throw new ReplayFormatException("the start state's clock is out of range");
        if (e.FixedDeltaTime < 1e-4f) throw new ReplayFormatException("the start state's physics step is too short");
        FrameCodec.ReadFull(r, e.LastInput);
        int width = r.Int32(), height = r.Int32();
        if (width <= 0 || height <= 0 || width > PlayerSettings.MaxWindowSide || height > PlayerSettings.MaxWindowSide)
            throw new ReplayFormatException($"the start state's window of {width}x{height} is out of range");
        var s = new RunStartState
        {
            Engine = e, MasterVolume = f[20], WindowFullscreen = b[5], SettingsFullScreen = b[6], Paused = b[7], WindowWidth = width, WindowHeight = height,
            Score = r.Int32(), ShopManagerGold = r.Int32(), GoldThisRun = r.Int32(), ShopGold = r.Int32(), StoreResets = r.Int32(), Kills = r.Int32(),
        };
        int ints = r.Count(ReplayFile.MaxStoredValues, 5, "stored whole numbers");
        for (int i = 0; i < ints; i++) s.Ints[r.String()] = r.Int32();
        int floats = r.Count(ReplayFile.MaxStoredValues, 5, "stored numbers");
        for (int i = 0; i < floats; i++) s.Floats[r.String()] = r.Single();
        float music = r.Single(), effects = r.Single();
        if (!float.IsFinite(music) || !float.IsFinite(effects)) throw new ReplayFormatException("the start state holds a volume that is not finite");
        int shake = r.Int32();
        if (!Enum.IsDefined((ShakeLevel)shake)) throw new ReplayFormatException($"the start state's screen shake {shake} is unknown");
        bool freeze = r.Bool(), flashing = r.Bool();
        int text = r.Int32();
        if (!PlayerSettings.TextScales.Contains(text)) throw new ReplayFormatException($"the start state's text size {text} is unknown");
        int device = r.Int32();
        if (!Enum.IsDefined((InputDevice)device)) throw new ReplayFormatException($"the start state's input device {device} is unknown");
        s.Engine.LastDevice = (InputDevice)device;
        var bindings = GameActions.NewBindings();
        foreach (var a in GameActions.All)
        {
            int n = r.Count(KeyNames.Count, 2, "keys of an action");
            var keys = new List<Key>(n);
            for (int i = 0; i < n; i++)
            {
                string name = r.String();
                if (!KeyNames.TryParse(name, out var k)) throw new ReplayFormatException($"the start state binds the unknown key {name}");
                keys.Add(k);
            }
            bindings.Set(a, keys);
        }
        return s.WithSettings(music, effects, (ShakeLevel)shake, freeze, flashing, text, bindings);
    }

    /// <summary>A copy with other bindings and comfort choices (tests of what verification notices).</summary>
    internal RunStartState WithSettings(InputBindings bindings, ShakeLevel shake, bool freeze) =>
        WithSettings(MusicVolume, EffectsVolume, shake, freeze, ReduceFlashing, TextScale, bindings);

    private RunStartState WithSettings(float music, float effects, ShakeLevel shake, bool freeze, bool flashing, int text, InputBindings bindings) =>
        this with
        {
            MusicVolume = music,
            EffectsVolume = effects,
            ScreenShake = shake,
            HitFreeze = freeze,
            ReduceFlashing = flashing,
            TextScale = text,
            Bindings = bindings,
        };
}
