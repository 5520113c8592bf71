using System.Numerics;
using System.Reflection;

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
                case CallbackMask.Update: c.Update(); break;
                case CallbackMask.LateUpdate: c.LateUpdate(); break;
                default: c.FixedUpdate(); break;
            }
        }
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

    // ------------------------------------------------------------------ activation

    internal void ActivateComponents(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i].destroyed) continue;
            ActivateComponent(cs[i]);
            if (!go.activeInHierarchyCached || go.destroyed) return;
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c is Transform) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.callbacks = CallbackMaskOf(c.GetType());
            pendingRegistrations.Add(c);
            c.Awake();
            if (c.destroyed || !c.owner.activeInHierarchyCached) return;
        }
        if (c.enabledSelf) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.enabledNotified) return;
        c.enabledNotified = true;
        c.OnEnable();
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        c.OnDisable();
    }

    internal void DeactivateComponents(GameObject go)
    {
        foreach (var c in go.components)
            if (!c.destroyed) DisableComponent(c);
    }

    internal readonly ParticleStores particleStores = new();

    private int collidersMade;

    /// <summary>
    /// Numbers a collider as it joins an object, in the order they are made: the physics step orders
    /// contacts by these numbers, so each engine counts its own (another engine's colliders never
    /// shift them, and a process that plays many games never runs out).
    /// </summary>
    internal void NumberCollider(Component c)
    {
        if (c is Collider2D collider) collider.id = ++collidersMade;
    }

    private static readonly Dictionary<Type, CallbackMask> maskCache = new();

    private static CallbackMask CallbackMaskOf([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (maskCache)
        {
            if (maskCache.TryGetValue(t, out var m)) return m;
            var overridden = OverriddenCallbacks(t);
            bool Overrides(string method) => overridden.Contains(method);
            m = CallbackMask.None;
            if (Overrides(nameof(Component.Update))) m |= CallbackMask.Update;
            if (Overrides(nameof(Component.LateUpdate))) m |= CallbackMask.LateUpdate;
            if (Overrides(nameof(Component.FixedUpdate))) m |= CallbackMask.FixedUpdate;
            if (Overrides(nameof(Component.OnTriggerEnter)) || Overrides(nameof(Component.OnTriggerStay)) || Overrides(nameof(Component.OnTriggerExit)))
                m |= CallbackMask.Trigger;
            if (Overrides(nameof(Component.OnGUI))) m |= CallbackMask.Gui;
            if (Overrides(nameof(Component.OnBecameVisible)) || Overrides(nameof(Component.OnBecameInvisible))) m |= CallbackMask.Visibility;
            maskCache[t] = m;
            return m;
        }
    }

    // The names of Component's callbacks that the type or a base type between it and Component
    // overrides: one look at each type's own methods (asking by name walks the whole hierarchy once
    // per callback, which costs a compiled-ahead program milliseconds at every start).
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every base type walked here derives from Component, whose annotation keeps the methods of all derived types")]
    private static HashSet<string> OverriddenCallbacks([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var mi in ty.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.IsVirtual && mi.GetBaseDefinition().DeclaringType == typeof(Component)) names.Add(mi.Name);
        return names;
    }

    // ------------------------------------------------------------------ objects

    internal GameObject NewObject(string name, bool template, GameObject? parent)
    {
        var go = new GameObject(this, name, template) { creationSequence = ++creationCounter };
        if (parent is not null)
        {
            if (parent.isTemplate != template) throw new InvalidOperationException("templates and scene objects cannot be mixed in one hierarchy");
            go.transform.parentTransform = parent.transform;
            parent.transform.children.Add(go.transform);
        }
        if (!template)
        {
            objects.Add(go);
            IndexName(go);
            if (building) buildObjects.Add(go);
        }
        go.activeInHierarchyCached = go.activeSelfFlag && (parent is null || parent.activeInHierarchyCached);
        return go;
    }

    /// <summary>Creates a scene object. Made by a scene builder it comes alive with the scene; made during play, at once.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = NewObject(name, false, parent);
        if (!building) go.live = true;
        return go;
    }

    /// <summary>Creates a template: an object that is never alive itself and is only copied by <see cref="Instantiate(GameObject)"/>.</summary>
    public GameObject CreateTemplate(string name) => NewObject(name, true, null);

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.transform.localPosition, template.transform.localRotation, null);

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation) => Instantiate(template, position, rotation, null);

    /// <summary>Copies <paramref name="template"/> (deeply) into the current scene at a world position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "cannot copy an absent object");
        var copy = ObjectCloner.Clone(this, template, asTemplate: false, parent?.gameObject);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        if (!building) Activate(copy);
        return copy;
    }

    /// <summary>Copies a template into another template (variants built by scene builders).</summary>
    public GameObject CloneTemplate(GameObject template) => ObjectCloner.Clone(this, template, asTemplate: true, null);

    private void Activate(GameObject root)
    {
        MarkLive(root);
        ActivateTree(root);
    }

    private static void MarkLive(GameObject go)
    {
        go.live = true;
        foreach (var c in go.transform.children) MarkLive(c.owner);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.destroyed) return;
        go.activeInHierarchyCached = go.activeSelfFlag && (go.transform.parentTransform is null || go.transform.parentTransform.owner.activeInHierarchyCached);
        if (!go.activeInHierarchyCached) return;
        ActivateComponents(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) ActivateTree(kids[i].owner);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public void Destroy(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is GameObject go)
        {
            if (go.destroyQueued) return;
            go.destroyQueued = true;
        }
        else if (obj is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        destroyQueue.Add(obj);
    }

    public void Destroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        delayedDestroys.Add((obj, Time.time + delaySeconds));
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var t = go.transform;
        while (t.parentTransform is not null) t = t.parentTransform;
        t.owner.persistent = true;
    }

    private void ProcessDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= Time.time)
            {
                Destroy(delayedDestroys[i].obj);
                delayedDestroys.RemoveAt(i);
            }
        }
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        if (destroyQueue.Count > 0)
        {
            destroyQueue.Clear();
            sweepNeeded = true;
        }
        if (sweepNeeded)
        {
            sweepNeeded = false;
            Scheduler.DropDestroyed();
            if (destroyedSinceSweep > objects.Count / 8 + 16) Sweep();
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var c in go.components)
            if (!c.destroyed) DisableComponent(c);
        foreach (var c in go.components)
            if (c.awoken && !c.destroyed) c.OnDestroy();
        for (int i = go.transform.children.Count - 1; i >= 0; i--)
            DestroyNow(go.transform.children[i].owner);
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
        go.transform.parentTransform?.children.Remove(go.transform);
        go.activeInHierarchyCached = false;
        UnindexName(go);
        destroyedSinceSweep += go.components.Count;
        objectsHoldDestroyed = true;
        sweepNeeded = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner.destroyed) return;
        DisableComponent(c);
        if (c.awoken) c.OnDestroy();
        c.destroyed = true;
        c.owner.components.Remove(c);
        destroyedSinceSweep++;
        sweepNeeded = true;
    }

    private void Sweep()
    {
        sweepNeeded = false;
        destroyedSinceSweep = 0;
        DropDestroyedObjects();
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        guiDrawers.RemoveAll(static c => c.destroyed);
        Rendering.Sweep();
        Scheduler.DropDestroyed();
    }

    private void DropDestroyedObjects()
    {
        if (!objectsHoldDestroyed) return;
        objectsHoldDestroyed = false;
        objects.RemoveAll(static o => o.destroyed);
    }

    // ------------------------------------------------------------------ scenes

    internal void LoadSceneNow(Action<GameEngine> build)
    {
        using var entered = World.Enter();
        Prefs.Save();
        var roots = new List<GameObject>();
        foreach (var go in objects)
            if (go.transform.parentTransform is null && !go.persistent && !go.destroyed) roots.Add(go);
        foreach (var r in roots) DestroyNow(r);
        destroyQueue.Clear();
        startQueue.RemoveAll(static c => c.destroyed);
        pendingRegistrations.RemoveAll(static c => c.destroyed);
        Sweep();
        Scenes.RaiseBuilding();

        building = true;
        buildObjects.Clear();
        try
        {
            build(this);
        }
        finally
        {
            building = false;
        }
        var built = buildObjects.ToArray();
        buildObjects.Clear();
        foreach (var go in built) go.live = true;
        foreach (var go in built)
            if (go.transform.parentTransform is null) ActivateTree(go);
    }

    // ------------------------------------------------------------------ searches

    /// <summary>The first active object of the loaded scenes named exactly <paramref name="name"/>, else null.</summary>
    public GameObject? Find(string name)
    {
        if (name is null || !nameIndex.TryGetValue(name, out var bucket)) return null;
        foreach (var go in bucket.items)
            if (go.live && !go.destroyed && go.activeInHierarchyCached) return go;
        return null;
    }

    /// <summary>The scene objects named <paramref name="name"/> in creation order (destroyed ones may be among them).</summary>
    internal IReadOnlyList<GameObject> ObjectsNamed(string name) =>
        name is not null && nameIndex.TryGetValue(name, out var bucket) ? bucket.items : Array.Empty<GameObject>();

    // ------------------------------------------------------------------ the name index

    // Scene objects by name, each list in creation order, so that a search by name looks only at the
    // objects of that name and still finds the first one made.
    private sealed class NameBucket
    {
        public readonly List<GameObject> items = new(2);
        public int destroyed;
    }

    private readonly Dictionary<string, NameBucket> nameIndex = new(StringComparer.Ordinal);

    private NameBucket BucketOf(string name)
    {
        if (!nameIndex.TryGetValue(name, out var bucket)) nameIndex[name] = bucket = new NameBucket();
        return bucket;
    }

    private void IndexName(GameObject go)
    {
        go.indexed = true;
        var items = BucketOf(go.name ?? "").items;
        // Made last, so it goes last; a renamed object finds its place by its creation number.
        int at = items.Count;
        while (at > 0 && items[at - 1].creationSequence > go.creationSequence) at--;
        items.Insert(at, go);
    }

    private void UnindexName(GameObject go)
    {
        if (!go.indexed) return;
        go.indexed = false;
        if (!nameIndex.TryGetValue(go.name ?? "", out var bucket)) return;
        // The entry stays until destroyed entries are half the list: no scan of a long list per destroy.
        if (++bucket.destroyed > bucket.items.Count / 2 + 4)
        {
            bucket.items.RemoveAll(static o => !o.indexed);
            bucket.destroyed = 0;
            if (bucket.items.Count == 0) nameIndex.Remove(go.name ?? "");
        }
    }

    internal void Renamed(GameObject go, string? oldName)
    {
        if (nameIndex.TryGetValue(oldName ?? "", out var bucket))
        {
            bucket.items.Remove(go);
            if (bucket.items.Count == 0) nameIndex.Remove(oldName ?? "");
        }
        IndexName(go);
    }

    /// <summary>The first active object with the tag, else null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.live && !go.destroyed && go.activeInHierarchyCached && go.tag == tag) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (go.live && !go.destroyed && go.activeInHierarchyCached && go.tag == tag) list.Add(go);
        return list;
    }

    /// <summary>The first component of type T on an active object, else null.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in objects)
        {
            if (!go.live || go.destroyed || !go.activeInHierarchyCached) continue;
            var c = go.GetComponent<T>();
            if (c is not null && c.enabledSelf) return c;
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects
    {
        get
        {
            DropDestroyedObjects();
            return objects;
        }
    }

    public int LiveObjectCount
    {
        get { int n = 0; foreach (var o in objects) if (!o.destroyed) n++; return n; }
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
