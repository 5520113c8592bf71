using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components. Objects made by a
/// scene builder come alive when the scene has been built; copies of templates come alive at once;
/// templates never do (they are only copied).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyCached;
    internal bool live;
    internal bool isTemplate;
    internal bool destroyQueued;
    internal bool persistent;
    internal int creationSequence;
    private bool staticFlag;
    /// <summary>The template copy this object is part of, if its template's copies reuse their bodies.</summary>
    internal PooledBody? body;

    /// <summary>
    /// Built to stay put: neither the object nor its parents will move, turn or scale, and its sprite
    /// keeps its picture and size (floor and wall tiles). A pass that does not draw then locates its
    /// sprite once (again after a switch, a new parent or a destruction) and tests it against the view
    /// only where the view's edges moved. Set while the scene is built, before the object comes alive.
    /// </summary>
    public bool isStatic
    {
        get => staticFlag;
        set
        {
            if (live) throw new InvalidOperationException($"{name}: isStatic is set while the scene is built");
            staticFlag = value;
        }
    }

    /// <summary>Tells the renderers that this object, if it stays put, changed in a way its sprites' places or switches follow.</summary>
    internal void StaticChanged()
    {
        if (staticFlag) Engine.Rendering.StaticChanged();
    }

    private string objectName;

    /// <summary>The name searches go by; renaming a scene object moves it in the engine's name index.</summary>
    public string name
    {
        get => objectName;
        set
        {
            if (string.Equals(objectName, value, StringComparison.Ordinal)) return;
            string old = objectName;
            objectName = value;
            if (indexed) Engine.Renamed(this, old);
        }
    }

    /// <summary>In the engine's name index (every scene object is; templates are not).</summary>
    internal bool indexed;
    public string tag = "Untagged";
    /// <summary>Physics layer 0..31; see <see cref="Physics2D.SetLayerCollision"/>.</summary>
    public int layer;
    public GameEngine Engine { get; }
    public Transform transform { get; }

    internal GameObject(GameEngine engine, string name, bool template)
    {
        Engine = engine;
        objectName = name;
        isTemplate = template;
        transform = new Transform { owner = this };
        components.Add(transform);
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached;
    public bool IsTemplate => isTemplate;
    public IReadOnlyList<Component> Components => components;
    public bool CompareTag(string t) => tag == t;

    /// <summary>Switches the object on or off; children follow. Runs creation, enable and disable callbacks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        var p = transform.parentTransform;
        bool now = activeSelfFlag && (p is null || p.owner.activeInHierarchyCached);
        if (now != activeInHierarchyCached)
        {
            activeInHierarchyCached = now;
            StaticChanged();
            if (live && !destroyed)
            {
                if (now) Engine.ActivateComponents(this);
                else Engine.DeactivateComponents(this);
            }
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].owner.RefreshActive();
    }

    internal void OnComponentEnabledChanged(Component c, bool enabledNow)
    {
        if (!live || destroyed || !activeInHierarchyCached || !c.awoken) return;
        if (enabledNow) Engine.EnableComponent(c);
        else Engine.DisableComponent(c);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already constructed component (engine components with constructor arguments).</summary>
    public Component AddComponent(Component c)
    {
        if (c.owner is not null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to {c.owner.name}");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.owner = this;
        if (body is not null) body.spoiled = true; // no longer in its template's shape
        Engine.NumberCollider(c);
        components.Add(c);
        if (live && activeInHierarchyCached) Engine.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var cs = components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T t && !cs[i].destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parentTransform)
        {
            var c = t.owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCached && live) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation registered as <paramref name="operationName"/> on every live component of this
    /// object that has one, in component order; false when none has it.
    /// </summary>
    public bool SendMessage(string operationName)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var op = c.FindOperation(operationName);
            if (op is null) continue;
            any = true;
            op();
        }
        return any;
    }

    /// <summary>Creates a child object under this one (in the same scene, or as part of a template).</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var child = Engine.NewObject(childName, isTemplate, this);
        child.transform.localPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Starts a new life of this destroyed object as a copy of <paramref name="src"/>: the state a
    /// new object has before the copy's values go in (see <see cref="GameEngine.NewObject"/>).
    /// </summary>
    internal void Revive(GameObject src, int sequence)
    {
        destroyed = false;
        generation++;
        destroyQueued = false;
        persistent = false;
        live = false;
        staticFlag = false;
        indexed = false;
        activeSelfFlag = true;
        objectName = src.objectName;
        tag = src.tag;
        layer = src.layer;
        creationSequence = sequence;
    }

    public override string ToString() => $"GameObject({name})";
}
