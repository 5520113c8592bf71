using System.Reflection;

namespace Whirlblade.Engine;

// Activation: Awake, OnEnable, OnDisable and the callbacks each component type takes part in.
public sealed partial class GameEngine
{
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
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "every base type walked here derives from Component, whose annotation keeps the methods of all derived types")]
    private static HashSet<string> OverriddenCallbacks([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var mi in ty.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.IsVirtual && mi.GetBaseDefinition().DeclaringType == typeof(Component)) names.Add(mi.Name);
        return names;
    }
}
