using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Replays;

/// <summary>
/// What a run may start from to count: the class-wide values at their run-start values, the clock's
/// settings as the game leaves them, every stored value the game reads within its range, and a
/// selection the store could have made. The start state holds more (the clock's readings, the
/// settings, the last input), but none of that can add to a score. Also names the run's loadout
/// (character, weapon, one-run upgrades), which is shown beside its score.
/// </summary>
public static class RunStart
{
    /// <summary>
    /// The flags of the store: readers test for exactly 0 and 1. The catalog's purchased keys (characters, then
    /// weapons), the one-run items and the permanent good, the bone market's, then the selection keys.
    /// </summary>
    private static readonly string[] Flags =
    [
        PrefKeys.FIRSTTIMEOPENING,
        .. Catalog.Characters.Select(c => c.Goods.PurchasedKey).OfType<string>(),
        .. Catalog.SoldWeapons.Select(w => w.Goods!.PurchasedKey).OfType<string>(),
        .. Catalog.Items.Select(i => i.ActiveKey), Catalog.PermanentDoubleGold.ActiveKey, PrefKeys.IsSkeletonCharSold,
        .. PrefKeys.CharacterSelection, .. PrefKeys.WeaponSelection,
    ];

    /// <summary>Stored whole numbers with a range of their own (inclusive).</summary>
    private static readonly (string key, int min, int max)[] Ranges =
    [
        (PrefKeys.Player_Level, 1, StoredValues.MaxLevel),
        (PrefKeys.GoldAmount, 0, int.MaxValue),
        (PrefKeys.First, 0, int.MaxValue),
        (PrefKeys.Second, 0, int.MaxValue),
        (PrefKeys.Third, 0, int.MaxValue),
    ];

    /// <summary>Far above the experience a level 15 bar can need.</summary>
    public const float MaxExperience = 10_000_000f;

    /// <summary>
    /// Puts the class-wide values that a run counts for itself at their run-start values, before the
    /// run's start state is taken: its kills and gold at 0, the shop's gold at the stored gold and the
    /// bone market's display total at 0, as in a new process (each reads the store again before it is used).
    /// </summary>
    internal static void Establish(GameEngine engine)
    {
        ScoreManager.KillsThisRun = 0;
        GoldScript.goldThisRun = 0;
        ShopManager.goldAmount = engine.Prefs.GetInt(PrefKeys.GoldAmount, 0);
        Shop.goldAmount = 0;
    }

    /// <summary>Why <paramref name="s"/> is not a start a run may count from, or null when it is.</summary>
    public static string? Problem(RunStartState s)
    {
        var p = new List<string>();
        void Is<T>(string what, T value, T expected)
        {
            if (!EqualityComparer<T>.Default.Equals(value, expected)) p.Add(Show($"{what} is {value}, not {expected}"));
        }
        Is("ScoreManager.Score", s.Score, 0);
        Is("ScoreManager.KillsThisRun", s.Kills, 0);
        Is("GoldScript.goldThisRun", s.GoldThisRun, 0);
        Is("Player.isPaused", s.Paused, false);
        int gold = s.Ints.GetValueOrDefault(PrefKeys.GoldAmount);
        Is("ShopManager.goldAmount", s.ShopManagerGold, gold);
        Is("Shop.goldAmount", s.ShopGold, 0);

        var e = s.Engine;
        if (e.MaximumDeltaTime != Time.MaxRealFrameSeconds) p.Add(Show($"the clock's catch-up limit is {e.MaximumDeltaTime} s"));
        // The game never changes the physics step, and its clock only ever runs (1) or stops (0): a step or a
        // scale of its own would be a run in slow motion, or physics that falls behind the clock.
        if (e.FixedDeltaTime != DefaultPhysicsStep) p.Add(Show($"the physics step is {e.FixedDeltaTime} s, not {DefaultPhysicsStep} s"));
        if (e.TimeScale is not (0f or 1f)) p.Add(Show($"the time scale is {e.TimeScale}, not 1 (or 0)"));
        if (!(e.PhysicsBacklog >= 0 && e.PhysicsBacklog < DefaultPhysicsStep)) p.Add(Show($"the physics backlog is {e.PhysicsBacklog} s"));
        if (s.StoreResets < 0) p.Add(Show($"the store was reset {s.StoreResets} times"));

        foreach (var key in Flags)
            if (s.Ints.TryGetValue(key, out int v) && v is not (0 or 1)) p.Add(Show($"the stored {key} is {v}, not 0 or 1"));
        foreach (var (key, min, max) in Ranges)
            if (s.Ints.TryGetValue(key, out int v) && (v < min || v > max)) p.Add(Show($"the stored {key} is {v}, outside {min}..{max}"));
        float maxXp = s.Floats.GetValueOrDefault(PrefKeys.Max_XP, 60f), xp = s.Floats.GetValueOrDefault(PrefKeys.Current_XP);
        if (!(maxXp > 0 && maxXp <= MaxExperience)) p.Add(Show($"the stored {PrefKeys.Max_XP} is {maxXp}"));
        if (!(xp >= 0 && xp <= maxXp)) p.Add(Show($"the stored {PrefKeys.Current_XP} is {xp}, outside 0..{PrefKeys.Max_XP}"));

        Selection(s, "character", Catalog.Characters.Select(c => c.Goods), p);
        Selection(s, "weapon", Catalog.WeaponGoods, p);
        return p.Count == 0 ? null : string.Join("; ", p);
    }

    /// <summary>The physics step the game runs at.</summary>
    public const float DefaultPhysicsStep = 0.02f;

    // At most one of a kind selected, and only one that is bought (or free).
    private static void Selection(RunStartState s, string kind, IEnumerable<ShopGoods> goods, List<string> p)
    {
        var on = goods.Where(g => s.Ints.GetValueOrDefault(g.ActiveKey!) == 1).ToList();
        if (on.Count > 1) p.Add($"{on.Count} {kind}s are selected ({string.Join(", ", on.Select(g => g.Name))})");
        foreach (var g in on)
            if (g.PurchasedKey is { } bought && s.Ints.GetValueOrDefault(bought) != 1) p.Add($"the {kind} {g.Name} is selected but not bought");
    }

    /// <summary>
    /// The run's loadout as one name: character and weapon, then the one-run upgrades it has
    /// (<c>knight-sword</c>, <c>elf-ice-staff-shield-double-score</c>). Nothing selected is the Knight and the sword.
    /// </summary>
    public static string Loadout(RunStartState s)
    {
        bool On(string key) => s.Ints.GetValueOrDefault(key) == 1;
        var character = Catalog.Characters.Select(c => c.Goods).FirstOrDefault(g => On(g.ActiveKey!)) ?? Catalog.Knight.Goods;
        var weapon = Catalog.WeaponGoods.FirstOrDefault(g => On(g.ActiveKey!)) ?? Catalog.Sword.Goods!;
        var parts = new List<string> { character.Slug, weapon.Slug };
        parts.AddRange(Catalog.Items.Where(i => On(i.ActiveKey!)).Select(i => i.Slug));
        return string.Join('-', parts);
    }

    private static string Show(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
