using Whirlblade.Engine;

namespace Whirlblade.Game.Daily;

/// <summary>
/// The day's loadout, the same for everyone: the free Knight with the sword and no one-run upgrade,
/// whatever the player owns or has selected. Put in the store for the daily run (before its start
/// state is taken, so the replay and the server see it) and taken out again when the run ends, which
/// gives the player back their own selection and upgrades.
/// </summary>
public sealed class DailyLoadout
{
    /// <summary>The loadout's name as the replay's start state gives it.</summary>
    public const string Name = "knight-sword";

    private static readonly string[] Keys =
        [.. PrefKeys.CharacterSelection, .. PrefKeys.WeaponSelection, PrefKeys.ShieldStatus, PrefKeys.DoubleScore, PrefKeys.DoubleDurability];

    private readonly List<(string key, bool had, int value)> saved = new();

    /// <summary>Keeps the player's values of the loadout's keys and puts the day's in their place.</summary>
    public static DailyLoadout Apply(PreferenceStore prefs)
    {
        var l = new DailyLoadout();
        foreach (var key in Keys)
        {
            bool had = prefs.HasKey(key);
            l.saved.Add((key, had, had ? prefs.GetInt(key) : 0));
            prefs.SetInt(key, key is PrefKeys.IsKnightActive or PrefKeys.IsDefaultSwordActive ? 1 : 0);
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
        saved.Clear();
    }
}
