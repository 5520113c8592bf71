using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Daily;

/// <summary>
/// The day's start, the same for everyone: the free Knight with the sword, no one-run upgrade, and a
/// first level's empty experience bar (level-ups slow the clock for a moment, so a player's level would
/// change the day's run), whatever the player owns, has selected or has reached. Put in the store for the
/// daily run (before its start state is taken, so the replay and the server see it) and taken out again
/// when the run ends, which gives the player back their own selection, upgrades, level and experience
/// (a daily run's experience does not count; its gold does). The store's file keeps the player's own
/// values all along (<see cref="PreferenceStore.Hold"/>), so a game that crashes or is killed mid-run
/// starts next time with them, never with the day's.
/// </summary>
public sealed class DailyLoadout
{
    /// <summary>The loadout's name as the replay's start state gives it.</summary>
    public const string Name = "knight-sword";
    /// <summary>The experience the first level's bar holds (the bar's own default).</summary>
    public const float FirstLevelExperience = 60;

    private static readonly string[] Keys =
        [.. PrefKeys.CharacterSelection, .. PrefKeys.WeaponSelection, PrefKeys.ShieldStatus, PrefKeys.DoubleScore, PrefKeys.DoubleDurability];

    private readonly List<(string key, bool had, int value)> saved = new();
    private readonly List<(string key, bool had, float value)> savedFloats = new();

    /// <summary>Keeps the player's values of the loadout's keys and puts the day's in their place.</summary>
    public static DailyLoadout Apply(PreferenceStore prefs)
    {
        var l = new DailyLoadout();
        prefs.Hold([.. Keys, PrefKeys.Player_Level, PrefKeys.Current_XP, PrefKeys.Max_XP]);
        foreach (var key in Keys)
        {
            bool had = prefs.HasKey(key);
            l.saved.Add((key, had, had ? prefs.GetInt(key) : 0));
            prefs.SetInt(key, key is PrefKeys.IsKnightActive or PrefKeys.IsDefaultSwordActive ? 1 : 0);
        }
        l.saved.Add((PrefKeys.Player_Level, prefs.HasKey(PrefKeys.Player_Level), prefs.GetInt(PrefKeys.Player_Level)));
        prefs.SetInt(PrefKeys.Player_Level, 1);
        foreach (var (key, start) in new[] { (PrefKeys.Current_XP, 0f), (PrefKeys.Max_XP, FirstLevelExperience) })
        {
            l.savedFloats.Add((key, prefs.HasKey(key), prefs.GetFloat(key)));
            prefs.SetFloat(key, start);
        }
        return l;
    }

    /// <summary>Puts the player's own values back (once).</summary>
    public void Restore(PreferenceStore prefs)
    {
        foreach (var (key, had, value) in saved)
        {
            if (had) prefs.SetInt(key, value);
            else prefs.DeleteKey(key);
        }
        foreach (var (key, had, value) in savedFloats)
        {
            if (had) prefs.SetFloat(key, value);
            else prefs.DeleteKey(key);
        }
        saved.Clear();
        savedFloats.Clear();
        prefs.Release();
    }
}
