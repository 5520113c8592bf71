using System.Collections;

namespace Whirlblade.Engine;

// The helpers of the generated copies into a reused body (a destroyed copy's component taking a new
// copy's values): the same values as a fresh copy, but a list or an array the body already holds is
// refilled in place where it fits (the same type as the template's, an array of the same length, and
// never the template's own), so reusing a body allocates nothing for it.
public static partial class FieldCopiers
{
    private static bool Fits(object? value, object? existing) =>
        value is not null && existing is not null && !ReferenceEquals(value, existing) && value.GetType() == existing.GetType();

    public static T[]? ValueArrayInto<T>(T[]? value, T[]? existing)
    {
        if (!Fits(value, existing) || existing!.Length != value!.Length) return ValueArray(value);
        Array.Copy(value, existing, value.Length);
        return existing;
    }

    public static T[]? SharedArrayInto<T>(T[]? value, T[]? existing) where T : class
    {
        if (!Fits(value, existing) || existing!.Length != value!.Length) return SharedArray(value);
        Array.Copy(value, existing, value.Length);
        return existing;
    }

    public static T[]? ObjectArrayInto<T>(T[]? value, T[]? existing, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (!Fits(value, existing) || existing!.Length != value!.Length) return ObjectArray(value, map);
        for (int i = 0; i < value.Length; i++) existing[i] = Object(value[i], map)!;
        return existing;
    }

    public static T[]? MappedArrayInto<T>(T[]? value, T[]? existing, Dictionary<EngineObject, EngineObject> map) where T : class
    {
        if (!Fits(value, existing) || existing!.Length != value!.Length) return MappedArray(value, map);
        for (int i = 0; i < value.Length; i++) existing[i] = (T)ObjectCloner.MapValue(value[i], typeof(T), map)!;
        return existing;
    }

    public static List<T>? SharedListInto<T>(List<T>? value, List<T>? existing, Dictionary<EngineObject, EngineObject> map)
    {
        if (!Fits(value, existing) || value!.GetType() != typeof(List<T>)) return SharedList(value, map);
        existing!.Clear();
        foreach (var item in value) existing.Add(item);
        return existing;
    }

    public static List<T>? ObjectListInto<T>(List<T>? value, List<T>? existing, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (!Fits(value, existing) || value!.GetType() != typeof(List<T>)) return ObjectList(value, map);
        existing!.Clear();
        foreach (var item in value) existing.Add(Object(item, map)!);
        return existing;
    }

    public static List<T>? MappedListInto<T>(List<T>? value, List<T>? existing, Dictionary<EngineObject, EngineObject> map) where T : class
    {
        if (!Fits(value, existing) || value!.GetType() != typeof(List<T>)) return MappedList(value, map);
        existing!.Clear();
        foreach (var item in value) existing.Add((T)ObjectCloner.MapValue(item, typeof(T), map)!);
        return existing;
    }

    /// <summary>A reference whose kind only its value tells, into what the body holds: by what it holds, as above.</summary>
    public static T? ValueInto<T>(T? value, T? existing, Dictionary<EngineObject, EngineObject> map) where T : class
    {
        if (!Fits(value, existing)) return Value(value, map);
        switch (value)
        {
            case Array arr when existing is Array own && own.Length == arr.Length:
                if (arr.GetType().GetElementType() is { IsValueType: true }) Array.Copy(arr, own, arr.Length);
                else for (int i = 0; i < arr.Length; i++) own.SetValue(ObjectCloner.MapValue(arr.GetValue(i), typeof(object), map), i);
                return existing;
            case IList list when existing is IList own && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                own.Clear();
                for (int i = 0; i < list.Count; i++) own.Add(ObjectCloner.MapValue(list[i], typeof(object), map));
                return existing;
            default:
                return Value(value, map);
        }
    }
}
