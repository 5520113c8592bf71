using System.Collections.Concurrent;
using System.ComponentModel;

namespace Whirlblade.Engine;

/// <summary>
/// The copy methods that the field copier generator (src/Whirlblade.Engine.Generators) writes for every
/// concrete component type of an assembly, and the helpers they call. Each assembly's generated code
/// registers its types here when the assembly is loaded; a template copy then copies a component's
/// fields with plain loads and stores, the same values <see cref="ObjectCloner"/>'s reflection copy
/// gives, and with nothing made or looked up at run time (the release build is compiled ahead of time).
/// Not for hand-written code.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static partial class FieldCopiers
{
    /// <summary>Copies every copied field of <paramref name="source"/> into <paramref name="target"/>, an instance of the same type.</summary>
    public delegate void Copier(Component source, Component target, Dictionary<EngineObject, EngineObject> map);

    /// <param name="CopyInto">as <paramref name="Copy"/>, into a reused body: the target's own lists and arrays are refilled where they fit</param>
    /// <param name="Fields">the fields the copy copies, as "DeclaringType.field" joined by commas (tests hold it against reflection)</param>
    internal readonly record struct Entry(Func<Component>? Create, Copier Copy, Copier CopyInto, string Fields);

    private static readonly ConcurrentDictionary<Type, Entry> entries = new();

    /// <summary>Registers the generated copy of a component type (from the generated module initializer).</summary>
    /// <param name="create">a new instance through the parameterless constructor, or null where the type has none</param>
    /// <param name="copyInto">the same copy into a reused body, refilling the body's own lists and arrays where they fit</param>
    /// <param name="fields">the copied fields, "DeclaringType.field" joined by commas, in the order they are copied</param>
    public static void Register(Type type, Func<Component>? create, Copier copy, Copier copyInto, string fields)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(copyInto);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        entries[type] = new Entry(create, copy, copyInto, fields ?? "");
    }

    internal static bool TryGet(Type type, out Entry entry) => entries.TryGetValue(type, out entry);

    /// <summary>True when <paramref name="type"/> has a generated copy.</summary>
    public static bool Has(Type type) => entries.ContainsKey(type);

    /// <summary>A reference to an object, component or transform: its copy when it is inside the copied hierarchy.</summary>
    public static T? Object<T>(T? value, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (value is null) return null;
        return map.TryGetValue(value, out var mapped) ? (T)mapped : value;
    }

    /// <summary>An array of values: a new array with the same values.</summary>
    public static T[]? ValueArray<T>(T[]? value) => value is null ? null : (T[])value.Clone();

    /// <summary>An array of references that are shared (strings, sealed assets): a new array with the same entries.</summary>
    public static T[]? SharedArray<T>(T[]? value) where T : class => value is null ? null : (T[])value.Clone();

    /// <summary>An array of objects or components: a new array, each entry mapped like <see cref="Object{T}"/>.</summary>
    public static T[]? ObjectArray<T>(T[]? value, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (value is null) return null;
        if (value.GetType() != typeof(T[])) return (T[]?)ObjectCloner.MapValue(value, typeof(T[]), map);
        var copy = new T[value.Length];
        for (int i = 0; i < value.Length; i++) copy[i] = Object(value[i], map)!;
        return copy;
    }

    /// <summary>An array of references of any other kind: a new array, each entry mapped by what it holds.</summary>
    public static T[]? MappedArray<T>(T[]? value, Dictionary<EngineObject, EngineObject> map) where T : class
    {
        if (value is null) return null;
        if (value.GetType() != typeof(T[])) return (T[]?)ObjectCloner.MapValue(value, typeof(T[]), map);
        var copy = new T[value.Length];
        for (int i = 0; i < value.Length; i++) copy[i] = (T)ObjectCloner.MapValue(value[i], typeof(T), map)!;
        return copy;
    }

    /// <summary>A list whose entries are shared (values, strings, sealed assets): a new list with the same entries.</summary>
    public static List<T>? SharedList<T>(List<T>? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        if (value.GetType() != typeof(List<T>)) return (List<T>?)ObjectCloner.MapValue(value, typeof(List<T>), map);
        var copy = new List<T>(value.Count);
        foreach (var item in value) copy.Add(item);
        return copy;
    }

    /// <summary>A list of objects or components: a new list, each entry mapped like <see cref="Object{T}"/>.</summary>
    public static List<T>? ObjectList<T>(List<T>? value, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (value is null) return null;
        if (value.GetType() != typeof(List<T>)) return (List<T>?)ObjectCloner.MapValue(value, typeof(List<T>), map);
        var copy = new List<T>(value.Count);
        foreach (var item in value) copy.Add(Object(item, map)!);
        return copy;
    }

    /// <summary>A list of references of any other kind: a new list, each entry mapped by what it holds.</summary>
    public static List<T>? MappedList<T>(List<T>? value, Dictionary<EngineObject, EngineObject> map) where T : class
    {
        if (value is null) return null;
        if (value.GetType() != typeof(List<T>)) return (List<T>?)ObjectCloner.MapValue(value, typeof(List<T>), map);
        var copy = new List<T>(value.Count);
        foreach (var item in value) copy.Add((T)ObjectCloner.MapValue(item, typeof(T), map)!);
        return copy;
    }

    /// <summary>A state object of its own per copy (<see cref="ICopyable"/> of a sealed type).</summary>
    public static T? Copyable<T>(T? value) where T : class, ICopyable => value is null ? null : (T)value.CopyForClone();

    /// <summary>A reference whose kind only its value tells (an interface, object, an open class): mapped by what it holds.</summary>
    public static T? Value<T>(T? value, Dictionary<EngineObject, EngineObject> map) where T : class =>
        value is null ? null : (T?)ObjectCloner.MapValue(value, typeof(T), map);
}
