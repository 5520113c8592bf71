using System.Collections;
using System.Reflection;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests.Copying;

/// <summary>
/// Holds two copies of one template against each other and against the template, field by field, with
/// the copy rules: a reference into the copied hierarchy points at the copy's own object (the same
/// object in both copies' terms), a list or array is new in each copy with its entries compared the
/// same way, a copyable state object is new with the same contents, and everything else is the
/// template's own value. Fields marked <see cref="NotCopiedAttribute"/> hold what the copy was made
/// with (a value of the same kind in both copies: the engine numbers colliders per copy). Shared with the game's tests, which compare every scene's templates.
/// </summary>
internal static class CopyComparer
{
    private sealed class Walk
    {
        public readonly Dictionary<EngineObject, EngineObject> templateToA = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<EngineObject, EngineObject> aToB = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component t, Component a, Component b, string path)> components = new();
        public readonly List<string> differences = new();
    }

    /// <summary>Every difference between copies <paramref name="a"/> and <paramref name="b"/> of <paramref name="template"/> (none: the same copy).</summary>
    public static List<string> Differences(GameObject template, GameObject a, GameObject b)
    {
        var walk = new Walk();
        Pair(template, a, b, template.name, walk);
        if (walk.differences.Count > 0) return walk.differences;
        foreach (var (t, ca, cb, path) in walk.components)
        {
            if (t.enabledSelf != ca.enabledSelf || ca.enabledSelf != cb.enabledSelf) walk.differences.Add($"{path}: enabled");
            var copied = new HashSet<FieldInfo>(ObjectCloner.FieldsOf(t.GetType()));
            for (var ty = t.GetType(); ty != typeof(Component); ty = ty.BaseType!)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    string at = $"{path}: {ty.Name}.{f.Name}";
                    if (copied.Contains(f)) Same(f.GetValue(t), f.GetValue(ca), f.GetValue(cb), at, walk, 0);
                    else Constructed(f.GetValue(ca), f.GetValue(cb), at, walk);
                }
        }
        return walk.differences;
    }

    private static void Pair(GameObject t, GameObject a, GameObject b, string path, Walk walk)
    {
        if (t.name != a.name || a.name != b.name || t.tag != a.tag || a.tag != b.tag || t.layer != a.layer || a.layer != b.layer
            || t.activeSelfFlag != a.activeSelfFlag || a.activeSelfFlag != b.activeSelfFlag)
            walk.differences.Add($"{path}: name, tag, layer or switch");
        if (t.transform.localPosition != a.transform.localPosition || a.transform.localPosition != b.transform.localPosition
            || t.transform.localRotation != a.transform.localRotation || a.transform.localRotation != b.transform.localRotation
            || t.transform.localScale != a.transform.localScale || a.transform.localScale != b.transform.localScale)
            walk.differences.Add($"{path}: placement");
        walk.templateToA[t] = a;
        walk.templateToA[t.transform] = a.transform;
        walk.aToB[a] = b;
        walk.aToB[a.transform] = b.transform;
        var tc = t.components.Where(c => c is not Transform && !c.destroyed).ToList();
        var ac = a.components.Where(c => c is not Transform).ToList();
        var bc = b.components.Where(c => c is not Transform).ToList();
        if (tc.Count != ac.Count || ac.Count != bc.Count)
        {
            walk.differences.Add($"{path}: {tc.Count}/{ac.Count}/{bc.Count} components");
            return;
        }
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i].GetType() != ac[i].GetType() || ac[i].GetType() != bc[i].GetType())
            {
                walk.differences.Add($"{path}: component {i} is {tc[i].GetType().Name}/{ac[i].GetType().Name}/{bc[i].GetType().Name}");
                continue;
            }
            walk.templateToA[tc[i]] = ac[i];
            walk.aToB[ac[i]] = bc[i];
            walk.components.Add((tc[i], ac[i], bc[i], $"{path}:{tc[i].GetType().Name}"));
        }
        var tk = t.transform.children;
        var ak = a.transform.children;
        var bk = b.transform.children;
        if (tk.Count != ak.Count || ak.Count != bk.Count)
        {
            walk.differences.Add($"{path}: {tk.Count}/{ak.Count}/{bk.Count} children");
            return;
        }
        for (int i = 0; i < tk.Count; i++) Pair(tk[i].gameObject, ak[i].gameObject, bk[i].gameObject, path + "/" + tk[i].gameObject.name, walk);
    }

    // A copied value: t the template's, a and b the two copies'.
    private static void Same(object? t, object? a, object? b, string at, Walk walk, int depth)
    {
        if (t is null || a is null || b is null)
        {
            if (t is not null || a is not null || b is not null)
                walk.differences.Add($"{at}: null in one of template/a/b ({t is null}/{a is null}/{b is null})");
            return;
        }
        switch (t)
        {
            case EngineObject eo:
                var inA = walk.templateToA.TryGetValue(eo, out var mapped) ? mapped : eo;
                var inB = walk.aToB.TryGetValue(inA, out var other) ? other : inA;
                if (!ReferenceEquals(a, inA) || !ReferenceEquals(b, inB)) walk.differences.Add($"{at}: points at another object");
                return;
            case Delegate or string:
                if (!ReferenceEquals(t, a) || !ReferenceEquals(a, b)) walk.differences.Add($"{at}: not the template's");
                return;
            case Array or IList when t.GetType() == a.GetType() && a.GetType() == b.GetType()
                                     && (t is Array || t.GetType().IsGenericType && t.GetType().GetGenericTypeDefinition() == typeof(List<>)):
                var (tl, al, bl) = ((IList)t, (IList)a, (IList)b);
                if (ReferenceEquals(t, a) || ReferenceEquals(t, b) || ReferenceEquals(a, b)) walk.differences.Add($"{at}: a list shared");
                else if (tl.Count != al.Count || al.Count != bl.Count) walk.differences.Add($"{at}: {tl.Count}/{al.Count}/{bl.Count} entries");
                else for (int i = 0; i < tl.Count; i++) Same(tl[i], al[i], bl[i], $"{at}[{i}]", walk, depth);
                return;
            case ICopyable when depth < 4:
                if (t.GetType() != a.GetType() || a.GetType() != b.GetType() || ReferenceEquals(t, a) || ReferenceEquals(t, b) || ReferenceEquals(a, b))
                {
                    walk.differences.Add($"{at}: not a state object of its own");
                    return;
                }
                foreach (var f in AllFields(t.GetType())) Same(f.GetValue(t), f.GetValue(a), f.GetValue(b), $"{at}.{f.Name}", walk, depth + 1);
                return;
        }
        if (t.GetType().IsValueType)
        {
            if (!t.Equals(a) || !a.Equals(b)) walk.differences.Add($"{at}: {t} / {a} / {b}");
        }
        else if (!ReferenceEquals(t, a) || !ReferenceEquals(a, b)) walk.differences.Add($"{at}: not the template's {t.GetType().Name}");
    }

    // A field the copy leaves alone: what the constructor (or the engine, for a number it gives each copy) put there.
    private static void Constructed(object? a, object? b, string at, Walk walk)
    {
        if (a is null != b is null || a is not null && a.GetType() != b!.GetType()) walk.differences.Add($"{at}: constructed differently");
    }

    /// <summary>
    /// What is wrong with <paramref name="type"/>'s generated copy (null: nothing): it must exist, copy the
    /// fields the reflection copy copies in its order, and make an instance of the type.
    /// </summary>
    public static string? GeneratedCopyProblem(Type type)
    {
        if (!FieldCopiers.TryGet(type, out var entry)) return $"{type.FullName} has no generated copy";
        string expected = string.Join(",", ObjectCloner.FieldsOf(type).Select(f => f.DeclaringType!.Name + "." + f.Name));
        if (entry.Fields != expected) return $"{type.FullName} copies {entry.Fields}, reflection {expected}";
        if (entry.Create?.Invoke()?.GetType() != type) return $"{type.FullName}: the generated constructor call makes no {type.Name}";
        return null;
    }

    /// <summary>
    /// Copies <paramref name="template"/> into <paramref name="body"/>, an earlier copy of it (a reused
    /// body), with the generated copies into a reused body, mapping the template's objects to the body's.
    /// </summary>
    public static void CopyIntoWithGenerated(GameObject template, GameObject body)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        MapTree(template, body, map);
        foreach (var (from, to) in map)
            if (from is Component fc and not Transform)
                if (FieldCopiers.TryGet(fc.GetType(), out var generated)) generated.CopyInto(fc, (Component)to, map);
                else throw new InvalidOperationException($"{fc.GetType().Name} has no generated copy");
    }

    private static void MapTree(GameObject from, GameObject to, Dictionary<EngineObject, EngineObject> map)
    {
        map[from] = to;
        map[from.transform] = to.transform;
        var fromComponents = from.components.Where(c => !c.destroyed).ToList();
        for (int i = 0; i < fromComponents.Count; i++) map[fromComponents[i]] = to.components[i];
        for (int i = 0; i < from.transform.children.Count; i++) MapTree(from.transform.children[i].gameObject, to.transform.children[i].gameObject, map);
    }

    /// <summary>The concrete component types of <paramref name="assembly"/> (what a template copy may meet).</summary>
    public static List<Type> ComponentTypes(Assembly assembly) =>
        assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters && t != typeof(Transform)).ToList();

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var ty = type; ty is not null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
