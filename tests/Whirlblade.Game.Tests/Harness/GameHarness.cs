using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests;

/// <summary>
/// Tests that change or measure what the whole process shares (environment variables such as HOME
/// and XDG_DATA_HOME, the managed heap) run alone; every other test class runs in parallel, each game
/// in its own engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}

/// <summary>
/// A headless game for scenario tests: a fixed 1/60 s clock, scripted input, a store in a fresh
/// temporary folder (or memory). Steps: <see cref="Step"/>, <see cref="RunUntil"/>; then assert on
/// objects, the store, the log and the sounds played. The engine's world is the test thread's, so the
/// game's class-wide values (<c>ScoreManager.Score</c>, ...) read this game's between frames too.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public string? DataDir { get; }

    public GameHarness(string? scene = "BASEGAME", bool onDisk = false, ulong seed = 1, Action<PreferenceStore>? seedStore = null, string? dataDir = null,
        IAudioDevice? audio = null, Action? setup = null)
    {
        DataDir = dataDir ?? (onDisk ? Path.Combine(Path.GetTempPath(), "whirlblade-test-" + Guid.NewGuid().ToString("N")) : null);
        Engine = new GameEngine(new EngineOptions { DataDirectory = DataDir, Seed = seed, InputSource = Input, AudioDevice = audio });
        Engine.World.MakeCurrent();
        GameSetup.Install(Engine);
        seedStore?.Invoke(Engine.Prefs);
        setup?.Invoke(); // before the first scene: the game's class-wide values of this engine
        if (scene is not null) Engine.Scenes.LoadSceneImmediately(scene);
    }

    /// <summary>A store where the first start (and its tutorial) is already behind the player.</summary>
    public static void NotFirstStart(PreferenceStore prefs) => prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);

    public PreferenceStore Prefs => Engine.Prefs;
    public Time Time => Engine.Time;

    /// <summary>Runs frames; this game is the test thread's from then on (a test may drive two).</summary>
    public void Step(int frames = 1)
    {
        Engine.World.MakeCurrent();
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameSeconds);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what = "the condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"{what} did not hold within {maxFrames} frames");
    }

    public GameObject Find(string name) =>
        Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named {name}");

    /// <summary>An object by name, active or not.</summary>
    public GameObject FindAny(string name) =>
        Engine.AllObjects.FirstOrDefault(o => o.IsAlive && o.name == name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public T Get<T>(string objectName) where T : class =>
        FindAny(objectName).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{objectName} has no {typeof(T).Name}");

    public void Click(string buttonObjectName)
    {
        Input.Click(buttonObjectName);
        Step();
    }

    public IReadOnlyList<string> Log => Engine.Log.Lines;
    public IEnumerable<string> SoundsPlayed => Engine.Audio.Played.Select(p => p.Clip);

    public void Dispose()
    {
        Engine.Dispose();
        if (DataDir is not null && Directory.Exists(DataDir))
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>Input that a test sets by hand between frames: keys held, taps, the sticks, clicks by name.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly List<Key> taps = new();
    private readonly List<string> clicks = new();
    public System.Numerics.Vector2 Joystick;
    public System.Numerics.Vector2 Pad;
    public System.Numerics.Vector2 Pointer;
    public bool MouseHeld;
    /// <summary>The window's attention, as a desktop window reports it.</summary>
    public bool Focused = true;
    public bool Minimized;

    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    /// <summary>Down in the next frame, up in the one after.</summary>
    public void Tap(Key k) => taps.Add(k);
    public void Click(string objectName) => clicks.Add(objectName);

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        Array.Clear(frame.Held);
        foreach (var k in held) frame.Held[(int)k] = true;
        foreach (var k in taps) frame.Held[(int)k] = true; // cleared again at the next poll
        taps.Clear();
        frame.Clicks.AddRange(clicks);
        clicks.Clear();
        frame.Joystick = Joystick;
        frame.PadStick = Pad;
        frame.Pointer = Pointer;
        frame.MouseHeld[0] = MouseHeld;
        frame.Focused = Focused;
        frame.Minimized = Minimized;
    }
}
