using System.Globalization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>
/// What a store file brought, checked once when the game is put into the engine: keys nobody reads
/// are kept only up to <see cref="MaxUnknownKeys"/>, and values no reader expects are logged and made
/// safe (gold below 0 reads 0, a level outside 1 .. the maximum reads the nearest end).
/// </summary>
public static class StoredValues
{
    /// <summary>Keys the game does not use that the store still keeps (a newer version's, a tool's).</summary>
    public const int MaxUnknownKeys = 64;
    /// <summary>The highest player level (the player's maxLevel).</summary>
    public const int MaxLevel = 15;
    /// <summary>The level a player starts at; none is lower.</summary>
    public const int MinLevel = Scenes.PlayerBuilder.PlayerStartLevel;

    public static void MakeSafe(PreferenceStore prefs, DebugLog log)
    {
        prefs.Retain(PrefKeys.All, MaxUnknownKeys);
        Clamp(prefs, log, PrefKeys.GoldAmount, 0, int.MaxValue, "below 0");
        Clamp(prefs, log, PrefKeys.Player_Level, int.MinValue, MaxLevel, "above the maximum level");
        Clamp(prefs, log, PrefKeys.Player_Level, MinLevel, int.MaxValue, "below the first level");
    }

    private static void Clamp(PreferenceStore prefs, DebugLog log, string key, int min, int max, string why)
    {
        if (!prefs.Ints.TryGetValue(key, out int v) || (v >= min && v <= max)) return;
        int safe = Math.Clamp(v, min, max);
        log.Write(string.Create(CultureInfo.InvariantCulture, $"prefs: {key} {v} is {why}; it reads {safe}"));
        prefs.SetInt(key, safe);
    }
}
