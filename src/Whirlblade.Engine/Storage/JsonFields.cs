using System.Text.Json;

namespace Whirlblade.Engine;

/// <summary>Reading JSON objects of the data files, where a hand-edited file may hold a name twice.</summary>
public static class JsonFields
{
    /// <summary>
    /// The properties of <paramref name="obj"/>, each name once, in the order of their last appearance's
    /// first mention: a repeated name keeps its last value and is reported once through <paramref name="log"/>.
    /// </summary>
    public static List<JsonProperty> Unique(JsonElement obj, string where, Action<string> log)
    {
        var result = new List<JsonProperty>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        HashSet<string>? reported = null;
        foreach (var p in obj.EnumerateObject())
        {
            if (index.TryGetValue(p.Name, out int at))
            {
                result[at] = p;
                if ((reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                    log($"{where}: the key {p.Name} appears more than once; its last value is kept");
                continue;
            }
            index[p.Name] = result.Count;
            result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// The file's "version": a newer one throws <see cref="NewerFileVersionException"/>, a missing or unknown one
    /// <see cref="FormatException"/>.
    /// </summary>
    public static void CheckVersion(JsonElement root, int known, string file)
    {
        if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int version))
            throw new FormatException($"{file} has no version");
        if (version > known) throw new NewerFileVersionException(version, known);
        if (version != known) throw new FormatException($"{file} has the unknown version {version}");
    }
}
