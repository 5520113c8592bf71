using System.Collections;
using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls the virtual callbacks below;
/// one frame runs them in this order (see <see cref="GameEngine.RunFrame"/>):
/// <list type="number">
/// <item>input is polled; time advances;</item>
/// <item><see cref="Start"/> of every component enabled since the last frame (its first activation);</item>
/// <item>physics steps: <see cref="FixedUpdate"/>, body moves, then <see cref="OnTriggerEnter"/> /
/// <see cref="OnTriggerStay"/> / <see cref="OnTriggerExit"/>;</item>
/// <item><see cref="Update"/>;</item>
/// <item>delayed calls by name and timed sequences that are due;</item>
/// <item><see cref="LateUpdate"/>;</item>
/// <item>drawing, including <see cref="OnGUI"/>, and visibility notices;</item>
/// <item>destruction of what was destroyed this frame (<see cref="OnDisable"/>, <see cref="OnDestroy"/>), then a requested scene load.</item>
/// </list>
/// <see cref="Awake"/> runs when the object first becomes active (at scene load or when spawned), then
/// <see cref="OnEnable"/>; <see cref="OnEnable"/>/<see cref="OnDisable"/> run at every switch of the
/// component or its object. Components added or spawned during a frame get no <see cref="Update"/> in it.
/// </summary>
// Template copies construct components and copy their fields, snapshots read their fields, and the
// engine looks at which callbacks they override: every component type keeps those members when the
// program is trimmed (the annotation holds for every type derived from this one).
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component : EngineObject
{
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes ReflectedMembers =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicConstructors
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal GameObject owner = null!;
    internal bool awoken, started, startQueued, enabledNotified;
    internal bool enabledSelf = true;
    internal CallbackMask callbacks;
    /// <summary>
    /// Set by a component whose update and drawing would do nothing until something calls it again
    /// (an idle particle system): the frame loop and the draw collection pass it by.
    /// </summary>
    internal bool idle;
    private Dictionary<string, Action>? operations;

    public GameObject gameObject => owner;
    public Transform transform => owner.transform;
    public GameEngine Engine => owner.Engine;
    public string name { get => owner.name; set => owner.name = value; }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner.tag == t;

    /// <summary>Enabled components get their callbacks while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            owner.StaticChanged();
            owner.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && owner.activeInHierarchy;

    /// <summary>
    /// True when the frame loop would give this component its per-frame callbacks now: started, enabled,
    /// neither idle nor destroyed, its object active. What an <see cref="UpdateGroup"/> asks of each member.
    /// </summary>
    public bool ReceivesUpdates => !idle && !destroyed && started && enabledSelf && owner.activeInHierarchyCached;

    /// <summary>
    /// Called from <c>Awake</c>: <paramref name="group"/> updates this component from now on, at the
    /// component's own place in the update order, in place of a call to its <c>Update</c>.
    /// </summary>
    protected void UpdateIn(UpdateGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        // Registration into the update order happens after Awake, by these callbacks.
        if (!awoken || started || startQueued) throw new InvalidOperationException("a component joins an update group from its Awake");
        Engine.JoinUpdateGroup(GetType(), group);
        callbacks |= CallbackMask.Update | CallbackMask.Grouped;
    }

    // ---- services ----
    public Time Time => Engine.Time;
    public Input Input => Engine.Input;
    public PreferenceStore Prefs => Engine.Prefs;
    public DebugLog Log => Engine.Log;
    public Rng Random => Engine.Random;
    public AudioSystem Audio => Engine.Audio;

    // ---- callbacks ----
    /// <summary>Creation: the first time the object is active (scene load or spawn). Runs once.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>First activation: before the component's first <see cref="Update"/>. Runs once.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Once per physics step; <see cref="Time.fixedDeltaTime"/> is the step's length.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerStay(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }
    /// <summary>The immediate-mode interface pass; draw with <see cref="GameEngine.Gui"/>.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnDestroy() { }

    // ---- operations by name ----
    /// <summary>
    /// Makes <paramref name="action"/> reachable by <paramref name="operationName"/> for delayed calls,
    /// animation moments and messages. Register in the constructor so copies register too.
    /// </summary>
    protected void RegisterOperation(string operationName, Action action)
    {
        operations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        operations[operationName] = action;
    }

    internal Action? FindOperation(string operationName) => operations?.GetValueOrDefault(operationName);

    /// <summary>Calls the operation <paramref name="operationName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string operationName, float delay) => Engine.Scheduler.Invoke(this, operationName, delay, -1f);

    /// <summary>Calls it after <paramref name="delay"/> and then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float repeatRate) =>
        Engine.Scheduler.Invoke(this, operationName, delay, repeatRate);

    public void CancelInvoke() => Engine.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string operationName) => Engine.Scheduler.CancelInvokes(this, operationName);
    public bool IsInvoking(string operationName) => Engine.Scheduler.IsInvoking(this, operationName);

    /// <summary>
    /// Starts a timed sequence. It runs at once up to its first wait; yield <c>null</c> for one frame,
    /// <see cref="Wait.Seconds"/> for scaled seconds or <see cref="Wait.Realtime"/> for real seconds.
    /// It stops when this component's object is destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine c) => Engine.Scheduler.Stop(c);
    public void StopAllCoroutines() => Engine.Scheduler.StopAll(this);

    // ---- objects ----
    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public GameObject Instantiate(GameObject template) => Engine.Instantiate(template);
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation) => Engine.Instantiate(template, position, rotation);
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent) =>
        Engine.Instantiate(template, position, rotation, parent);
    public void Destroy(EngineObject obj) => Engine.Destroy(obj);
    public void Destroy(EngineObject obj, float delay) => Engine.Destroy(obj, delay);

    /// <summary>Starts a new life of this destroyed component: the state a newly made one has on its object.</summary>
    internal void Revive(bool enabledNow)
    {
        destroyed = false;
        generation++;
        awoken = started = startQueued = enabledNotified = false;
        enabledSelf = enabledNow;
        callbacks = CallbackMask.None;
    }

    public override string ToString() => $"{GetType().Name}({(owner is null ? "?" : owner.name)})";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Trigger = 8,
    Gui = 16,
    Visibility = 32,
    /// <summary>Updated by its kind's <see cref="UpdateGroup"/> (the engine keeps one per component type).</summary>
    Grouped = 64,
}
