using System.Numerics;

namespace Whirlblade.Engine;

// Objects: creation, copies of templates, destruction and the scene load.
public sealed partial class GameEngine
{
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

    /// <summary>
    /// Copies <paramref name="template"/> (deeply) into the current scene at a world position and rotation.
    /// During play the copy is made in the objects of a destroyed copy of the same template when one is
    /// free (see <see cref="ObjectHandle{T}"/>): the same creation order, names, numbers and callbacks
    /// as a fresh copy, with no new objects.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "cannot copy an absent object");
        var copy = CopyOf(template, parent?.gameObject);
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
        DestroyDue();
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
            // Also when destroyed copies have waited a while for the sweep that frees their bodies.
            if (destroyedSinceSweep > objects.Count / 8 + 16 || pool.Waiting(Time.frameCount)) Sweep();
        }
    }

    // The due delayed destructions, last added first; the others keep their order, moved up in one pass
    // (removing each due one from the middle of the list would move the rest at every kill).
    private void DestroyDue()
    {
        int n = delayedDestroys.Count;
        if (n == 0) return;
        float now = Time.time;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(delayedDestroys);
        int kept = n;
        for (int i = n - 1; i >= 0; i--)
        {
            if (span[i].due <= now) Destroy(span[i].obj);
            else span[--kept] = span[i];
        }
        if (kept > 0) delayedDestroys.RemoveRange(0, kept);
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
        if (go.body is { } body) pool.Destroyed(body, Physics.StepCount, Time.frameCount);
        go.StaticChanged();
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
        if (c.owner.body is { } body) body.spoiled = true; // no longer in its template's shape
        c.owner.StaticChanged();
        c.owner.components.Remove(c);
        destroyedSinceSweep++;
        sweepNeeded = true;
    }

    internal void Sweep()
    {
        sweepNeeded = false;
        destroyedSinceSweep = 0;
        DropDestroyedObjects();
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        guiDrawers.RemoveAll(static c => c.destroyed);
        pendingRegistrations.RemoveAll(static c => c.destroyed);
        startQueue.RemoveAll(static c => c.destroyed);
        // A delayed destruction of an object destroyed already goes now: the object's body may be reused.
        delayedDestroys.RemoveAll(static d => d.obj is null || d.obj.destroyed);
        Rendering.Sweep();
        Ui.Sweep();
        Audio.Sweep();
        Scheduler.DropDestroyed();
        DropDestroyedNames();
        // Nothing of the engine refers to the bodies destroyed before this sweep any more.
        pool.Release(Physics.StepCount, Time.frameCount);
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
        pool.Clear(); // the old scene's templates go with it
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
}
