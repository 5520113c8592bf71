namespace Whirlblade.Engine;

/// <summary>What an engine is made with: where its data lives, its seed, and the machine it talks to.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the preference store and the log; null keeps the store in memory only.</summary>
    public string? DataDirectory { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool Verbose { get; init; }
    public IInputSource? InputSource { get; init; }
    public IRenderer? Renderer { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public IWindow? Window { get; init; }
    /// <summary>Keep a list of every one-shot sound played (tests and snapshots).</summary>
    public bool RecordSounds { get; init; } = true;
    /// <summary>Where problems the player must hear of go (a save that fails): the console's error stream by default.</summary>
    public TextWriter? ErrorOutput { get; init; }
    /// <summary>The disk the data folder's files are created on; null: the real one.</summary>
    public DataDisk? Disk { get; init; }
    /// <summary>The log's first line (the program's version line); null: none.</summary>
    public string? LogHeading { get; init; }
    /// <summary>
    /// Before a destroyed copy's body is reused, search every live component for a plain reference
    /// into it (slow: for tests); what is found is in <see cref="GameEngine.KeptReferences"/>.
    /// </summary>
    public bool CheckKeptReferences { get; init; }
    /// <summary>
    /// Make copies of templates in the objects of destroyed copies (the default); off, every copy is new
    /// (a baseline for benchmarks and comparisons: the game plays the same either way).
    /// </summary>
    public bool ReuseCopies { get; init; } = true;
}

/// <summary>
/// The engine: the objects of the loaded scenes, the services components use (clock, input, store,
/// log, random source, audio, physics, scheduler, interface) and the frame loop. One thread.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "whirlblade.log";

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public DebugLog Log { get; } = new();
    public Rng Random { get; }
    public AudioSystem Audio { get; }
    public Physics2D Physics { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }
    public Gui Gui { get; }
    public Screen Screen { get; }
    public RenderSystem Rendering { get; }
    public StaticsRegistry Statics { get; } = new();
    /// <summary>The values that live for this engine's game and program; its components' class-wide names reach them.</summary>
    public World World { get; }
    public string? DataDirectory { get; }

    public IInputSource InputSource { get; set; }
    public IRenderer Renderer { get; set; }
    public IWindow Window { get; set; }

    /// <summary>Runs right after the input source was polled, with the frame's input and its real time step as given to <see cref="RunFrame"/>.</summary>
    public event Action<InputFrame, float>? InputPolled;

    /// <summary>Runs when a frame is complete (after its scene load, if any).</summary>
    public event Action? FrameEnded;

    /// <summary>Set by <see cref="Quit"/>: the host ends the main loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    internal readonly List<GameObject> objects = new();
    private readonly List<GameObject> buildObjects = new();

    /// <summary>The scene objects the running scene build has made so far (empty outside a build).</summary>
    internal IReadOnlyList<GameObject> ObjectsBeingBuilt => buildObjects;
    private bool building;
    private int creationCounter;

    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> fixedUpdaters = new();
    internal readonly List<Component> guiDrawers = new();
    private readonly List<Component> pendingRegistrations = new();
    private readonly List<Component> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, float due)> delayedDestroys = new();
    private bool sweepNeeded;
    // Destroyed entries stay in the big lists (every loop over them skips destroyed ones) until they
    // are a fair share of them: one filtering pass then pays for many destroys, not one per frame.
    private int destroyedSinceSweep;
    private bool objectsHoldDestroyed;
    private float physicsAccumulator;

    public GameEngine(EngineOptions options)
    {
        World = new World(this) { disk = options.Disk ?? DataDisk.Real };
        using var entered = World.Enter();
        DataDirectory = options.DataDirectory;
        Log.Verbose = options.Verbose;
        if (options.ErrorOutput is not null) Log.ErrorOutput = options.ErrorOutput;
        if (DataDirectory is not null)
        {
            Directory.CreateDirectory(DataDirectory);
            Log.OpenFile(Path.Combine(DataDirectory, LogFileName), options.LogHeading);
        }
        else if (options.LogHeading is not null) Log.Write(options.LogHeading);
        Prefs = new PreferenceStore(DataDirectory is null ? null : Path.Combine(DataDirectory, PrefsFileName), Log.Write, Log.WriteFailures)
        {
            Clock = () => Time.unscaledTime,
        };
        Random = new Rng(options.Seed);
        InputSource = options.InputSource ?? new NullInputSource();
        Renderer = options.Renderer ?? new NullRenderer();
        Window = options.Window ?? new FixedWindow(1280, 720);
        Audio = new AudioSystem(this, options.AudioDevice ?? new SilentAudioDevice(), options.RecordSounds);
        Physics = new Physics2D(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Screen = new Screen(this);
        Ui = new UiSystem(this);
        Gui = new Gui(this);
        Rendering = new RenderSystem(this);
        if (options.CheckKeptReferences) audit = new KeptReferenceAudit();
        reuseCopies = options.ReuseCopies;
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time:
    /// input; time; first activations; physics steps (fixed updates, body moves, trigger contacts);
    /// updates; due delayed calls and sequences; late updates; drawing; destruction; scene load.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        using var entered = World.Enter();
        // 1-2. input and time
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.time += Time.deltaTime;
        Input.BeginFrame(InputSource, Time.unscaledTime, unscaled);
        InputPolled?.Invoke(Input.Current, realDeltaSeconds);
        if (Input.Current.QuitRequested) Quit();
        Ui.ProcessInput();

        // 3. first activations
        CommitRegistrations();
        RunStarts();

        // 4. physics
        physicsAccumulator += Time.deltaTime;
        int steps = 0;
        float frameDelta = Time.deltaTime;
        while (physicsAccumulator >= Time.fixedDeltaTime && Time.timeScale > 0)
        {
            if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            physicsAccumulator -= Time.fixedDeltaTime;
            Time.inFixedStep = true;
            Time.deltaTime = Time.fixedDeltaTime;
            ForEachLive(fixedUpdaters, CallbackMask.FixedUpdate);
            Physics.Step(Time.fixedDeltaTime);
            Time.inFixedStep = false;
            Time.deltaTime = frameDelta;
        }

        // 5-7. updates, due timed work, late updates
        ForEachLive(updaters, CallbackMask.Update);
        Scheduler.RunDue();
        ForEachLive(lateUpdaters, CallbackMask.LateUpdate);

        // 8. draw
        Rendering.DrawFrame();
        Audio.EndFrame();

        // 9. end of frame
        ProcessDestroys();
        Prefs.SaveIfDue();
        Scenes.PerformPendingLoad();
        FrameEnded?.Invoke();
    }

    /// <summary>Caps physics catch-up after a long frame; the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 20;

    // The callback is called directly (one virtual call per component), not through a delegate.
    private static void ForEachLive(List<Component> list, CallbackMask which)
    {
        int n = list.Count; // components registered during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            // Read again each time: a callback may register components, which can move the list's storage.
            var c = list[i];
            if (c.idle || c.destroyed || !c.started || !c.enabledSelf || !c.owner.activeInHierarchyCached) continue;
            switch (which)
            {
                case CallbackMask.Update:
                    if ((c.callbacks & CallbackMask.Grouped) != 0) i = RunGroup(list, i, n, c);
                    else c.Update();
                    break;
                case CallbackMask.LateUpdate: c.LateUpdate(); break;
                default: c.FixedUpdate(); break;
            }
        }
    }

    // Hands the group the rest of the pass from its member at i; returns the index of the last component
    // the group updated or passed over. The list does not change during the update pass (registrations
    // wait for the next frame, removals for its end), so the group reads it as it stands.
    // A group is kept per component type (a field on every component would make each one bigger).
    private static int RunGroup(List<Component> list, int i, int n, Component first)
    {
        var group = first.owner.Engine.updateGroups[first.GetType()];
        int taken = group.UpdateStretch(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[i..n]);
        return i + Math.Max(1, taken) - 1;
    }

    private readonly Dictionary<Type, UpdateGroup> updateGroups = new();

    /// <summary>Components of <paramref name="type"/> are updated by <paramref name="group"/> (one group per type in an engine).</summary>
    internal void JoinUpdateGroup(Type type, UpdateGroup group)
    {
        if (updateGroups.TryGetValue(type, out var kept))
        {
            if (!ReferenceEquals(kept, group)) throw new InvalidOperationException($"{type.Name} already has another update group in this engine");
            return;
        }
        updateGroups[type] = group;
    }

    private void CommitRegistrations()
    {
        foreach (var c in pendingRegistrations)
        {
            if (c.destroyed) continue;
            var m = c.callbacks;
            if ((m & CallbackMask.Update) != 0) updaters.Add(c);
            if ((m & CallbackMask.LateUpdate) != 0) lateUpdaters.Add(c);
            if ((m & CallbackMask.FixedUpdate) != 0) fixedUpdaters.Add(c);
            if ((m & CallbackMask.Gui) != 0) guiDrawers.Add(c);
        }
        pendingRegistrations.Clear();
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.enabledSelf || !c.owner.activeInHierarchyCached) continue;
            c.started = true;
            c.Start();
        }
        startQueue.Clear();
    }

    /// <summary>Asks the main loop to end after this frame; the store is saved.</summary>
    public void Quit()
    {
        QuitRequested = true;
    }

    /// <summary>Makes this engine's world the thread's until the scope ends (a host or test calling into the game between frames).</summary>
    public World.Scope Enter() => World.Enter();

    /// <summary>Saves the store and closes the log; call once when the program ends.</summary>
    public void Shutdown()
    {
        using var entered = World.Enter();
        Prefs.Save();
        Audio.Shutdown();
        Log.Dispose();
    }

    public void Dispose() => Log.Dispose();
}
