using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Whirlblade.Engine;

/// <summary>
/// The objects of one copy of a template, in the order the copy made them (each object before its
/// children), kept once every one of them is destroyed so that the next copy of the same template is
/// made in them instead of in new ones.
/// </summary>
internal sealed class PooledBody
{
    internal readonly GameObject template;
    internal readonly GameObject[] objects;
    /// <summary>Each object's parent as an index into <see cref="objects"/> (-1: the root).</summary>
    internal readonly int[] parents;
    internal readonly bool hasColliders;
    /// <summary>The scene load the body was made in: a body of an earlier scene is never reused.</summary>
    internal readonly int epoch;
    internal int live;
    /// <summary>Changed out of its template's shape (a component added or destroyed): never reused.</summary>
    internal bool spoiled;
    internal long freedAtStep;
    /// <summary>The order bodies were first made in.</summary>
    internal int serial;

    internal PooledBody(GameObject template, GameObject[] objects, int[] parents, int epoch)
    {
        this.template = template;
        this.objects = objects;
        this.parents = parents;
        this.epoch = epoch;
        live = objects.Length;
        foreach (var go in objects)
        {
            go.body = this;
            foreach (var c in go.components) hasColliders |= c is Collider2D;
        }
    }
}

/// <summary>
/// Bodies of destroyed template copies, by template. A body is handed out again only when nothing of
/// the engine refers to it any more: after the sweep that took its objects and components out of the
/// engine's lists (objects, names, updates, drawing, interface, sound, scheduled calls) and, if it has
/// colliders, after a physics step that reported the end of their contacts. Each reuse counts up the
/// generation of every object and component in it, so kept <see cref="ObjectHandle{T}"/>s of the old
/// life read as absent, and scheduled calls and sequences of the old life never run.
/// </summary>
internal sealed class BodyPool
{
    private readonly Dictionary<GameObject, List<PooledBody>> ready = new(ReferenceEqualityComparer.Instance);
    // Templates whose copies are never kept: a component type whose fresh state cannot be put back.
    private readonly HashSet<GameObject> notPooled = new(ReferenceEqualityComparer.Instance);
    private readonly List<PooledBody> pending = new();
    private readonly Stack<(GameObject obj, int parent)> walk = new();
    internal int epoch;
    private bool dirty;
    private int made;

    // Bodies are handed out oldest first (the order they were first made in, roughly the order of their
    // places in memory): copies made one after another, which the frame loop then updates one after
    // another, lie nearer each other than in the order their bodies happened to be destroyed.
    // A delegate made once: List.Sort with an IComparer makes a new delegate of its Compare at every sort.
    private static readonly Comparison<PooledBody> NewestFirst = static (a, b) => b.serial.CompareTo(a.serial);

    /// <summary>Bodies ready for reuse (all templates).</summary>
    internal int ReadyCount
    {
        get { int n = 0; foreach (var s in ready.Values) n += s.Count; return n; }
    }

    internal bool Pools(GameObject template)
    {
        if (!template.isTemplate || notPooled.Contains(template)) return false;
        if (ready.ContainsKey(template)) return true;
        if (!AllResettable(template))
        {
            notPooled.Add(template);
            return false;
        }
        ready[template] = new List<PooledBody>();
        return true;
    }

    private static bool AllResettable(GameObject go)
    {
        foreach (var c in go.components)
            if (c is not Transform && !FreshState.Of(c.GetType()).resettable) return false;
        foreach (var child in go.transform.children)
            if (!AllResettable(child.owner)) return false;
        return true;
    }

    /// <summary>Records a fresh copy of <paramref name="template"/> as a body to reuse once it is all destroyed.</summary>
    internal void Track(GameObject template, GameObject copy)
    {
        int n = CountTree(copy);
        var objects = new GameObject[n];
        var parents = new int[n];
        int k = 0;
        Collect(copy, -1, objects, parents, ref k);
        _ = new PooledBody(template, objects, parents, epoch) { serial = ++made };
    }

    private static int CountTree(GameObject go)
    {
        int n = 1;
        foreach (var child in go.transform.children) n += CountTree(child.owner);
        return n;
    }

    private static void Collect(GameObject go, int parent, GameObject[] objects, int[] parents, ref int k)
    {
        int me = k++;
        objects[me] = go;
        parents[me] = parent;
        foreach (var child in go.transform.children) Collect(child.owner, me, objects, parents, ref k);
    }

    /// <summary>One of the body's objects was destroyed; the last one puts the body in line for reuse.</summary>
    internal void Destroyed(PooledBody body, long physicsStep, int frame)
    {
        if (--body.live > 0 || body.spoiled || body.epoch != epoch) return;
        body.freedAtStep = physicsStep;
        if (pending.Count == 0) waitingSince = frame;
        pending.Add(body);
    }

    /// <summary>Frames a destroyed copy's body waits at most for a sweep (a scene that destroys little sweeps seldom).</summary>
    internal const int MaxWaitFrames = 30;

    private int waitingSince;

    /// <summary>Whether bodies have waited long enough for the engine to sweep for them now.</summary>
    internal bool Waiting(int frame) => pending.Count > 0 && frame - waitingSince >= MaxWaitFrames;

    /// <summary>After a sweep: the bodies nothing of the engine refers to any more become ready.</summary>
    internal void Release(long physicsStep, int frame)
    {
        int w = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var body = pending[r];
            if (body.spoiled || body.epoch != epoch || !ready.TryGetValue(body.template, out var bodies)) continue;
            if (body.hasColliders && body.freedAtStep >= physicsStep) { pending[w++] = body; continue; }
            bodies.Add(body);
            dirty = true;
        }
        pending.RemoveRange(w, pending.Count - w);
        waitingSince = frame; // those still waiting for a physics step
        if (!dirty) return;
        dirty = false;
        foreach (var list in ready.Values) list.Sort(NewestFirst);
    }

    /// <summary>A scene load: the bodies of the old scene's templates go.</summary>
    internal void Clear()
    {
        epoch++;
        ready.Clear();
        notPooled.Clear();
        pending.Clear();
    }

    /// <summary>A ready body still in the shape of <paramref name="template"/>, taken out of the pool; null if none.</summary>
    internal PooledBody? Take(GameObject template)
    {
        if (!ready.TryGetValue(template, out var bodies)) return null;
        while (bodies.Count > 0)
        {
            var body = bodies[^1];
            bodies.RemoveAt(bodies.Count - 1);
            if (!body.spoiled && Fits(body, template)) return body;
        }
        return null;
    }

    // The template may have been changed since the body was copied from it (a builder's later edit).
    private bool Fits(PooledBody body, GameObject template)
    {
        int k = 0;
        walk.Clear();
        walk.Push((template, -1));
        while (walk.Count > 0)
        {
            var (src, parent) = walk.Pop();
            if (k >= body.objects.Length || body.parents[k] != parent) return false;
            var cs = src.components;
            var mine = body.objects[k].components;
            if (cs.Count != mine.Count) return false;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i].destroyed || cs[i].GetType() != mine[i].GetType()) return false;
            int me = k++;
            var kids = src.transform.children;
            for (int i = kids.Count - 1; i >= 0; i--) walk.Push((kids[i].owner, me));
        }
        return k == body.objects.Length;
    }
}

/// <summary>
/// How to put the fields a copy does not take from its template (<see cref="NotCopiedAttribute"/>) back
/// to their constructor values without allocating: values and shared empty values from a component
/// built once for the purpose, collections emptied in place. A type with any other such field cannot
/// be put back, and templates holding one are always copied afresh.
/// </summary>
internal sealed class FreshState
{
    private enum Kind : byte { Assign, Clear }

    private static readonly Dictionary<Type, FreshState> known = new();

    internal readonly bool resettable;
    private readonly FieldInfo[] fields = [];
    private readonly object?[] values = [];
    private readonly Kind[] kinds = [];
    private readonly bool idle;

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "component types keep their constructors (see Component's annotation)")]
    internal static FreshState Of([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (known)
        {
            if (known.TryGetValue(t, out var s)) return s;
            s = new FreshState(t);
            known[t] = s;
            return s;
        }
    }

    private FreshState([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        if (Activator.CreateInstance(t, nonPublic: true) is not Component pristine) return;
        idle = pristine.idle;
        var fs = ObjectCloner.NotCopiedFieldsOf(t);
        var vs = new object?[fs.Length];
        var ks = new Kind[fs.Length];
        for (int i = 0; i < fs.Length; i++)
        {
            var v = fs[i].GetValue(pristine);
            vs[i] = v;
            if (fs[i].FieldType.IsValueType || v is null or string || v is Array { Length: 0 }) ks[i] = Kind.Assign;
            else if (v is IList { Count: 0 } && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)) ks[i] = Kind.Clear;
            else return; // anything else of the constructor's would have to be made again
        }
        fields = fs;
        values = vs;
        kinds = ks;
        resettable = true;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "a List<T> that exists at run time; the cloner keeps List<T>'s constructors")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "as above")]
    private static object NewEmpty(Type listType) => Activator.CreateInstance(listType)!;

    /// <summary>Puts <paramref name="c"/>'s fields that are not copied back to their constructor values.</summary>
    internal void Apply(Component c)
    {
        c.idle = idle;
        for (int i = 0; i < fields.Length; i++)
        {
            if (kinds[i] == Kind.Assign) fields[i].SetValue(c, values[i]);
            else if (fields[i].GetValue(c) is IList own && own.GetType() == values[i]!.GetType()) own.Clear();
            else fields[i].SetValue(c, NewEmpty(values[i]!.GetType()));
        }
    }
}
