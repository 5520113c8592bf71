using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Whirlblade.Engine;

/// <summary>
/// Deep copy of a template hierarchy. Every object and component is copied; fields that refer to an
/// object, component or transform inside the copied hierarchy are pointed at the copy, lists and arrays
/// are copied with their entries mapped the same way, and everything else (sprites, clips, data assets,
/// references outside the hierarchy) is shared. A component type's fields are copied by the copy
/// method generated for it (<see cref="FieldCopiers"/>); a type without one (a test's private
/// component) falls back to a method compiled at run time where the runtime can, else to reflection.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly object cacheLock = new();
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? reusableMap;

    public static GameObject Clone(GameEngine engine, GameObject source, bool asTemplate, GameObject? parent,
        FieldCopyRoute route = FieldCopyRoute.Generated)
    {
        // One map per thread, emptied after each copy (a copy started while one is under way gets its own).
        var map = reusableMap ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        if (map.Count > 0) map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        try
        {
            var root = CopyTree(engine, source, asTemplate, parent, map);
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc && fc is not Transform)
                    CopyFields(fc, tc, map, route);
            return root;
        }
        finally
        {
            map.Clear();
        }
    }

    private static GameObject CopyTree(GameEngine engine, GameObject src, bool asTemplate, GameObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = engine.NewObject(src.name, asTemplate, parent);
        copy.tag = src.tag;
        copy.layer = src.layer;
        copy.activeSelfFlag = src.activeSelfFlag;
        var st = src.transform;
        copy.transform.localPosition = st.localPosition;
        copy.transform.localRotation = st.localRotation;
        copy.transform.localScale = st.localScale;
        map[src] = copy;
        map[st] = copy.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = NewComponent(c.GetType());
            nc.owner = copy;
            engine.NumberCollider(nc);
            nc.enabledSelf = c.enabledSelf;
            copy.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in st.children)
            CopyTree(engine, child.owner, asTemplate, copy, map);
        return copy;
    }

    private static Component NewComponent([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        if (FieldCopiers.TryGet(t, out var generated) && generated.Create is { } create) return create();
        return (Component)(Activator.CreateInstance(t, nonPublic: true) ?? throw new InvalidOperationException($"cannot copy {t.Name}"));
    }

    // The base types of a component type are component types too, and so keep their fields as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "every base type walked here derives from Component, whose annotation keeps the fields of all derived types")]
    internal static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (cacheLock)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (fi.GetCustomAttribute<NotCopiedAttribute>() is null) list.Add(fi);
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map,
        FieldCopyRoute route = FieldCopyRoute.Generated)
    {
        if (route == FieldCopyRoute.Generated && FieldCopiers.TryGet(from.GetType(), out var generated))
        {
            generated.Copy(from, to, map);
            return;
        }
        if (route != FieldCopyRoute.Reflection && RuntimeFeature.IsDynamicCodeSupported)
        {
            CopierOf(from.GetType(), into: false)(from, to, map);
            return;
        }
        // Compiled ahead of time (no code can be made at run time): field by field through reflection.
        foreach (var fi in FieldsOf(from.GetType()))
        {
            var value = fi.GetValue(from);
            fi.SetValue(to, MapValue(value, fi.FieldType, map));
        }
    }

    /// <summary>
    /// Copies the fields of <paramref name="from"/> into an existing component of the same type (a reused
    /// body), mapping references through <paramref name="map"/> as a fresh copy does. The target's own
    /// lists and arrays are refilled in place where they fit (same type, and for arrays the same length),
    /// so a reused body allocates nothing for them.
    /// </summary>
    internal static void CopyFieldsInto(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        if (FieldCopiers.TryGet(from.GetType(), out var generated))
        {
            generated.CopyInto(from, to, map);
            return;
        }
        if (RuntimeFeature.IsDynamicCodeSupported)
        {
            CopierOf(from.GetType(), into: true)(from, to, map);
            return;
        }
        foreach (var fi in FieldsOf(from.GetType()))
        {
            var value = fi.GetValue(from);
            fi.SetValue(to, fi.FieldType.IsValueType ? value : MapInto(value, fi.GetValue(to), fi.FieldType, map));
        }
    }

    /// <summary>The fields a copy leaves at their constructor value (marked <see cref="NotCopiedAttribute"/>), base types' included.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "every base type walked here derives from Component, whose annotation keeps the fields of all derived types")]
    internal static FieldInfo[] NotCopiedFieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (fi.GetCustomAttribute<NotCopiedAttribute>() is not null) list.Add(fi);
        return list.ToArray();
    }

    // Where code can be made at run time, each component type gets a copy method of its own the first
    // time it is copied: the same field copies as the reflection loop above, in the same order, with
    // the same mapping of references, but plain field loads and stores (nothing boxed, no lookups).
    private delegate void FieldCopier(Component from, Component to, Dictionary<EngineObject, EngineObject> map);
    private static readonly Dictionary<Type, FieldCopier> copiers = new(), intoCopiers = new();

    [RequiresDynamicCode("makes a copy method at run time")]
    private static FieldCopier CopierOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, bool into)
    {
        var cache = into ? intoCopiers : copiers;
        lock (cacheLock)
            if (cache.TryGetValue(t, out var known)) return known;
        var fields = FieldsOf(t);
        var method = new DynamicMethod("Copy" + t.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>)],
            typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var mapValue = typeof(ObjectCloner).GetMethod(nameof(MapValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        var mapInto = typeof(ObjectCloner).GetMethod(nameof(MapInto), BindingFlags.NonPublic | BindingFlags.Static)!;
        var typeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType)
            {
                // References go through the same mapping as the reflection copy.
                if (into)
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldfld, f);
                }
                il.Emit(OpCodes.Ldtoken, f.FieldType);
                il.Emit(OpCodes.Call, typeFromHandle);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, into ? mapInto : mapValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        var copier = method.CreateDelegate<FieldCopier>();
        lock (cacheLock) cache[t] = copier;
        return copier;
    }

    // A list of the same type as one that exists: List<T>'s constructors are kept for every T.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "the type is a List<T> that exists at run time; its constructors are kept by the dependency above")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "as above")]
    private static IList NewList(Type listType, int capacity) => (IList)Activator.CreateInstance(listType, capacity)!;

    // As MapValue, but into the list or array the target already holds where it fits, never into the
    // source's own (a template and its copy never share one).
    private static object? MapInto(object? value, object? existing, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        if (existing is null || ReferenceEquals(existing, value) || value is null || existing.GetType() != value.GetType())
            return MapValue(value, declared, map);
        switch (value)
        {
            case Array arr when existing is Array own && own.Length == arr.Length:
                if (arr.GetType().GetElementType() is { IsValueType: true }) Array.Copy(arr, own, arr.Length);
                else for (int i = 0; i < arr.Length; i++) own.SetValue(MapValue(arr.GetValue(i), declared, map), i);
                return own;
            case IList list when existing is IList own && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                own.Clear();
                for (int i = 0; i < list.Count; i++) own.Add(MapValue(list[i], declared, map));
                return own;
            default:
                return MapValue(value, declared, map);
        }
    }

    internal static object? MapValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                return value; // delegates stay bound to what they were bound to
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsValueType:
            {
                var copy = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewList(value.GetType(), list.Count);
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(MapValue(item, et, map));
                return copy;
            }
            case ICopyable c:
                return c.CopyForClone();
            default:
                return value;
        }
    }
}

/// <summary>How a copy copies component fields: the generated copy methods first (the game's way), or only one of the fallbacks (tests compare them).</summary>
internal enum FieldCopyRoute
{
    Generated,
    Compiled,
    Reflection,
}

/// <summary>A field the template copy leaves at its constructor value (caches, per-instance state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>Engine-side state objects that must not be shared between a template and its copies.</summary>
public interface ICopyable
{
    object CopyForClone();
}
