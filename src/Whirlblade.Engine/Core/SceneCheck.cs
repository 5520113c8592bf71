using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace Whirlblade.Engine;

/// <summary>
/// A reference the scene builder must set: a scene whose build leaves it empty (absent, destroyed, or an
/// empty list, or a list with an absent entry) fails to load. Mark only what the builder wires; what a
/// component finds for itself at run time (by tag, by name, in its parents) stays unmarked.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;

/// <summary>A scene whose build left a required reference empty.</summary>
public sealed class SceneBuildException(string message) : Exception(message);

/// <summary>
/// The check at the end of a scene build: every <see cref="RequiredAttribute"/> field of every component
/// of the objects built, and of the templates they refer to, holds something.
/// </summary>
public static class SceneCheck
{
    private static readonly Dictionary<Type, FieldInfo[]> requiredFields = new();

    /// <summary>The builder, followed by the check of what it built.</summary>
    public static Action<GameEngine> Checked(string sceneName, Action<GameEngine> build) => engine =>
    {
        build(engine);
        Verify(sceneName, engine.ObjectsBeingBuilt);
    };

    /// <summary>Throws <see cref="SceneBuildException"/> naming every required reference left empty.</summary>
    public static void Verify(string sceneName, IEnumerable<GameObject> built)
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<GameObject>();
        foreach (var go in built) Visit(go, seen, pending);
        var empty = new List<string>();
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            foreach (var child in go.transform.children) Visit(child.gameObject, seen, pending);
            foreach (var c in go.Components)
            {
                foreach (var f in RequiredFields(c.GetType()))
                    if (IsEmpty(f.GetValue(c))) empty.Add($"{c.GetType().Name}.{f.Name} on \"{PathOf(go)}\"");
                // Templates are not among the built objects: they are checked where the scene refers to them.
                foreach (var f in ReferenceFields(c.GetType()))
                    foreach (var referenced in Referenced(f.GetValue(c)))
                        if (referenced.isTemplate) Visit(referenced, seen, pending);
            }
        }
        if (empty.Count == 0) return;
        empty.Sort(StringComparer.Ordinal);
        var message = new StringBuilder($"scene \"{sceneName}\" left {empty.Count} required reference{(empty.Count == 1 ? "" : "s")} empty: ");
        message.AppendJoin("; ", empty);
        throw new SceneBuildException(message.ToString());
    }

    private static void Visit(GameObject go, HashSet<GameObject> seen, Stack<GameObject> pending)
    {
        if (seen.Add(go)) pending.Push(go);
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        EngineObject o => o.destroyed,
        IList list => list.Count == 0 || list.Cast<object?>().Any(IsEmpty),
        _ => false,
    };

    private static IEnumerable<GameObject> Referenced(object? value)
    {
        switch (value)
        {
            case GameObject go: yield return go; break;
            case Component c: yield return c.gameObject; break;
            case IList list:
                foreach (var item in list)
                    if (item is GameObject g) yield return g;
                    else if (item is Component ic) yield return ic.gameObject;
                break;
        }
    }

    private static string PathOf(GameObject go)
    {
        var path = go.name;
        for (var t = go.transform.parentTransform; t is not null; t = t.parentTransform) path = t.gameObject.name + "/" + path;
        return path;
    }

    private static FieldInfo[] RequiredFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        Fields(type, requiredFields, f => f.GetCustomAttribute<RequiredAttribute>() is not null);

    private static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    private static FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => Fields(type, referenceFields, f =>
        typeof(EngineObject).IsAssignableFrom(f.FieldType) || (typeof(IList).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)));

    // The base types of a component type are component types too, and so keep their fields as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "every base type walked here derives from Component, whose annotation keeps the fields of all derived types")]
    private static FieldInfo[] Fields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, Dictionary<Type, FieldInfo[]> cache,
        Func<FieldInfo, bool> keep)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (keep(f)) list.Add(f);
            return cache[type] = list.ToArray();
        }
    }
}
