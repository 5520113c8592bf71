using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Whirlblade.Engine;

/// <summary>
/// Marks a component whose object, with everything under it, shows what lies outside the run (kept in
/// files of its own, not in the run's start state, such as the goals): the snapshot, and with it a
/// replay's state hash, leaves such objects out, so a replay checked elsewhere still comes to the same hash.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NotInSnapshotAttribute : Attribute;

/// <summary>
/// Marks a component's public property that the snapshot writes as if it were a field of that name
/// (a value kept in a private form, such as a text made only when read).
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = false)]
public sealed class InSnapshotAttribute : Attribute;

/// <summary>
/// A JSON picture of a running game: the clock, the scene, the game's class-wide values, the store,
/// the log and every object with its components' simple fields. Stable key order, so two runs of the
/// same seed and script give identical files.
/// </summary>
public static class Snapshot
{
    private static readonly Dictionary<Type, MemberInfo[]> fieldCache = new();

    public static string Write(GameEngine engine) => Write(engine, includeLog: true, includeKeptObjects: true);

    /// <param name="includeLog">Write the debug log's lines.</param>
    /// <param name="includeKeptObjects">Write the objects kept across scene loads (the menu music) as well.</param>
    public static string Write(GameEngine engine, bool includeLog, bool includeKeptObjects) =>
        Encoding.UTF8.GetString(WriteUtf8(engine, includeLog, includeKeptObjects));

    /// <summary>The same text as <see cref="Write(GameEngine, bool, bool)"/>, as UTF-8 bytes (for hashing it without a string).</summary>
    public static byte[] WriteUtf8(GameEngine engine, bool includeLog, bool includeKeptObjects)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            var t = engine.Time;
            w.WriteStartObject();
            w.WriteNumber("frame", t.frameCount);
            WriteFloat(w, "time", t.time);
            WriteFloat(w, "unscaledTime", t.unscaledTime);
            WriteFloat(w, "timeScale", t.timeScale);
            WriteFloat(w, "fixedDeltaTime", t.fixedDeltaTime);
            w.WriteString("scene", engine.Scenes.ActiveSceneName);

            w.WriteStartObject("statics");
            foreach (var (name, value) in engine.Statics.Read()) WriteValue(w, name, value);
            w.WriteEndObject();

            w.WriteStartObject("prefs");
            w.WriteStartObject("ints");
            foreach (var (k, v) in engine.Prefs.Ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in engine.Prefs.Floats) WriteFloat(w, k, v);
            w.WriteEndObject();
            w.WriteEndObject();

            if (includeLog)
            {
                w.WriteStartArray("log");
                foreach (var line in engine.Log.Lines) w.WriteStringValue(line);
                w.WriteEndArray();
            }

            w.WriteStartArray("objects");
            foreach (var go in engine.AllObjects)
            {
                if (go.destroyed || (!includeKeptObjects && KeptAcrossLoads(go)) || LeftOut(go)) continue;
                WriteObject(w, go);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static readonly Dictionary<Type, bool> leftOutTypes = new();

    /// <summary>Whether the object or one of its parents carries a component marked <see cref="NotInSnapshotAttribute"/>.</summary>
    private static bool LeftOut(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parentTransform)
            foreach (var c in t.owner.Components)
            {
                if (c.destroyed) continue;
                var type = c.GetType();
                bool marked;
                lock (leftOutTypes)
                    if (!leftOutTypes.TryGetValue(type, out marked))
                        leftOutTypes[type] = marked = type.IsDefined(typeof(NotInSnapshotAttribute), inherit: false);
                if (marked) return true;
            }
        return false;
    }

    private static bool KeptAcrossLoads(GameObject go)
    {
        var t = go.transform;
        while (t.parentTransform is not null) t = t.parentTransform;
        return t.owner.persistent;
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        var p = go.transform.position;
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteString("tag", go.tag);
        w.WriteBoolean("active", go.activeInHierarchy);
        if (go.transform.parent is { } parent) w.WriteString("parent", parent.gameObject.name);
        WriteFloat(w, "x", p.X);
        WriteFloat(w, "y", p.Y);
        WriteFloat(w, "rotation", go.transform.rotation);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            if (c is Transform || c.destroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.enabled);
            w.WriteStartObject("fields");
            foreach (var m in SimpleFields(c.GetType()))
                WriteValue(w, m.Name, m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "every base type walked here derives from Component, whose annotation keeps the fields of all derived types")]
    private static MemberInfo[] SimpleFields([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<MemberInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name.Contains('<')) continue; // compiler-made backing fields
                    // The engine's own bookkeeping (ids, slots, caches) is not part of what a player sees.
                    if (!f.IsPublic && f.DeclaringType?.Assembly == typeof(Snapshot).Assembly) continue;
                    var ft = f.FieldType;
                    if (Simple(ft)) list.Add(f);
                }
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (p.IsDefined(typeof(InSnapshotAttribute), inherit: false) && p.GetMethod is not null && Simple(p.PropertyType)) list.Add(p);
            var arr = list.OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    private static bool Simple(Type t) => t.IsPrimitive || t == typeof(string) || t.IsEnum || t == typeof(decimal);

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case float f: WriteFloat(w, name, f); break;
            case double d: WriteFloat(w, name, (float)d); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case uint u: w.WriteNumber(name, u); break;
            case ulong ul: w.WriteNumber(name, ul); break;
            case short sh: w.WriteNumber(name, sh); break;
            case byte by: w.WriteNumber(name, by); break;
            case char ch: w.WriteString(name, ch.ToString()); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            default: w.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Finite floats as numbers, others as the strings "NaN", "Infinity", "-Infinity".</summary>
    private static void WriteFloat(Utf8JsonWriter w, string name, float f)
    {
        if (float.IsFinite(f)) w.WriteNumber(name, f);
        else w.WriteString(name, f.ToString(CultureInfo.InvariantCulture));
    }
}
