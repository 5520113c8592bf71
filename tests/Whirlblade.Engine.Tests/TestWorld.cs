using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

/// <summary>An engine on the headless defaults with one registered scene built by the test.</summary>
internal sealed class TestWorld : IDisposable
{
    public GameEngine Engine { get; }

    public TestWorld(Action<GameEngine> build, string? dataDir = null)
    {
        Engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
        Engine.Scenes.Register(0, "Test", build);
        Engine.Scenes.LoadSceneImmediately(0);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records every callback it gets, with its own label, into a shared list.</summary>
internal sealed class Recorder : Component
{
    /// <summary>Shared by copies too: the cloner copies lists but shares other objects.</summary>
    public Journal log = null!;
    public string label = "";
    public Action<Recorder>? onUpdate;

    private void Note(string what) => log.Add($"{label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A list of lines that template copies share with their template.</summary>
internal sealed class Journal : List<string>;
