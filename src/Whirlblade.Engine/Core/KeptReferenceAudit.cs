using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Whirlblade.Engine;

/// <summary>
/// A slow check for tests (<see cref="EngineOptions.CheckKeptReferences"/>): before a destroyed copy's
/// body is made into a new copy, every field of every live component (and what lists, arrays,
/// delegates, closures and running sequences reach from there, a few steps deep), and what the input
/// source and the game's world values reach, is searched for a
/// plain reference into that body. Such a reference would read as alive again once the body is
/// reused; a field that keeps a copy of a template across frames holds an <see cref="ObjectHandle{T}"/>.
/// </summary>
internal sealed class KeptReferenceAudit
{
    private const int MaxDepth = 4;
    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();
    private readonly HashSet<object> visited = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> findings = new();
    private PooledBody? body;

    internal IReadOnlyList<string> Findings => findings;

    internal void Check(GameEngine engine, PooledBody reused, IEnumerable<object> otherRoots)
    {
        body = reused;
        visited.Clear();
        foreach (var go in engine.objects)
        {
            if (go.destroyed || go.body == reused) continue;
            foreach (var c in go.components)
                if (!c.destroyed) Walk(c, 0, $"{c.GetType().Name} on \"{go.name}\"");
        }
        foreach (var root in otherRoots) Walk(root, 1, root.GetType().Name);
        body = null;
    }

    private void Walk(object holder, int depth, string path)
    {
        if (!visited.Add(holder)) return;
        foreach (var f in FieldsOf(holder.GetType()))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            if (IsHandle(f.FieldType)) continue;
            Visit(f.GetValue(holder), depth, $"{path}.{f.Name}");
        }
    }

    private void Visit(object? value, int depth, string path)
    {
        switch (value)
        {
            case null or string:
                return;
            case EngineObject eo:
                var owner = eo switch { GameObject g => g, Component c => c.owner, _ => null };
                if (owner is not null && owner.body == body && findings.Count < 100)
                    findings.Add($"{path} keeps {eo} of a destroyed \"{body!.template.name}\" copy whose body is reused");
                return;
            case Delegate d:
                foreach (var one in d.GetInvocationList())
                    if (one.Target is { } target) Visit(target, depth, $"{path}()");
                return;
        }
        if (depth >= MaxDepth || IsHandle(value.GetType()) || value.GetType().IsPrimitive) return;
        if (value is GameEngine or World or BodyPool or PooledBody) return; // the engine's own bookkeeping
        if (value is IEnumerable items and not Array { Rank: > 1 })
        {
            if (!visited.Add(value)) return;
            int i = 0;
            foreach (var item in items) Visit(item, depth + 1, $"{path}[{i++}]");
            return;
        }
        // The runtime's own classes hold nothing of ours but through what they list (above); its pairs
        // and tuples (a dictionary's entries) are looked into.
        if (value.GetType().Assembly == typeof(object).Assembly && !value.GetType().IsValueType) return;
        Walk(value, depth + 1, path);
    }

    private static bool IsHandle(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ObjectHandle<>);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "a diagnostic for tests: fields it cannot see are not searched")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "as above")]
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(t, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var ty = t; ty is not null && ty != typeof(object); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.DeclaringType != typeof(Component) && f.DeclaringType != typeof(EngineObject)) list.Add(f);
            known = list.ToArray();
            fieldsByType[t] = known;
            return known;
        }
    }
}
