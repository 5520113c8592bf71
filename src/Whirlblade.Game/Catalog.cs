using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game;

/// <summary>The pickup kinds: the values of <see cref="PickUp.weaponNumber"/>.</summary>
public static class PickupKind
{
    public const int Dagger = 0, Sword = 1, Axe = 2, AllWeapons = 3, ThrowingDagger = 4, Shuriken = 5, Baguette = 6,
        Staff = 7, Flamethrower = 8;
}

/// <summary>Places in the crates' drop list (<see cref="Catalog.DropList"/>, <see cref="PickupManager.items"/>).</summary>
public static class DropIndex
{
    public const int Dagger = 0, Sword = 1, Axe = 2, ThrowingDagger = 3, AllWeapons = 4, Shuriken = 5, Baguette = 6,
        Staff = 7, Flamethrower = 8;
}

/// <summary>The swing sounds: their places in <see cref="AudioManager.weaponSounds"/>.</summary>
public enum SwingSound
{
    Dagger = 0,
    Sword = 1,
    Axe = 2,
}

/// <summary>A weapon's pickup: the drop-list template's name, its art and the kind it gives.</summary>
public sealed record PickupEntry(string Name, Func<GameArt, Sprite> Art, int Kind);

/// <summary>
/// A pose of a swing at <c>u</c> (0 .. 1 of one orbit) of a weapon whose orbit has the given radius:
/// the angle in degrees, the grip's distance from the player's centre, and the blade's extra turn.
/// </summary>
public delegate (float angleDeg, float radius, float twist) SwingPose(float u, float orbitRadius);

/// <summary>A swing sound: its place in the list, the weapon operation that plays it, its clip and volume.</summary>
public sealed record SwingSoundKind(SwingSound Slot, string Operation, Func<GameSounds, AudioClip> Clip, float Volume);

/// <summary>A swing-sound call on the orbit, at a fraction of it.</summary>
public sealed record SwingCall(float AtFraction, SwingSoundKind Sound);

/// <summary>The effect a sweeping weapon holds at its tip.</summary>
public enum SweepEffect
{
    IceBeam,
    Flame,
}

/// <summary>
/// One melee weapon: its statistics asset, its place in the weapon manager, how it whirls (orbit time,
/// radius, pose and sound calls), its art, its pickup and, if it is sold, its goods.
/// </summary>
public sealed record MeleeWeaponKind(
    string ObjectName,
    int Slot,
    CreateWeaponStats Stats,
    float OrbitSeconds,
    float OrbitRadius,
    SwingPose Pose,
    SwingCall[] Swings,
    Func<GameArt, Sprite> Art,
    PickupEntry Pickup,
    ShopGoods? Goods = null);

/// <summary>
/// One timed weapon: its place in the weapon manager, its art and indicator, its pickup and its goods;
/// <see cref="ThrowerKind"/> and <see cref="SweeperKind"/> add how it fires.
/// </summary>
public abstract record TimedWeaponKind(
    string ObjectName,
    int Slot,
    Func<GameArt, Sprite> Art,
    Func<GameArt, Sprite> Icon,
    string IndicatorName,
    string CountdownName,
    PickupEntry Pickup,
    ShopGoods Goods);

/// <summary>A weapon that hovers beside the player and throws a projectile every <see cref="Interval"/> seconds.</summary>
public sealed record ThrowerKind(
    string ObjectName, int Slot, Func<GameArt, Sprite> Art, Func<GameArt, Sprite> Icon, string IndicatorName, string CountdownName,
    PickupEntry Pickup, ShopGoods Goods,
    Func<GameObject, TimedThrower> AddTo,
    Func<GameSounds, AudioClip> ThrowSound,
    Vector3 Offset,
    float ShotPointHeight,
    float Interval,
    string ProjectileName,
    Func<GameArt, Sprite> ProjectileArt,
    float ProjectileSpeed,
    float ProjectileLife)
    : TimedWeaponKind(ObjectName, Slot, Art, Icon, IndicatorName, CountdownName, Pickup, Goods);

/// <summary>A weapon that sweeps around the player once per <see cref="SweepSeconds"/>, firing from its tip.</summary>
public sealed record SweeperKind(
    string ObjectName, int Slot, Func<GameArt, Sprite> Art, Func<GameArt, Sprite> Icon, string IndicatorName, string CountdownName,
    PickupEntry Pickup, ShopGoods Goods,
    Func<GameObject, BeamWeapon> AddTo,
    SweepEffect Effect,
    Func<GameSounds, AudioClip> StartSound,
    string SweepClip,
    float SweepSeconds)
    : TimedWeaponKind(ObjectName, Slot, Art, Icon, IndicatorName, CountdownName, Pickup, Goods);

/// <summary>One playable character: the goods, the look in play, the switch that puts it on, and its walking speed (world units per second).</summary>
public sealed record CharacterKind(ShopGoods Goods, Func<GameArt, AnimationSet> Skin, Action<Player> PutOn, float Speed);

/// <summary>A piece on show in the bone market's lists.</summary>
public sealed record MarketPiece(Func<GameArt, Sprite> Art, string Name, int Cost);

/// <summary>
/// Every weapon, character and item of the game, one row each: the scene builder, both shops and the
/// statistics assets read them. Adding a weapon means adding a row here and its art.
/// </summary>
public static class Catalog
{
    // ---- characters ----

    /// <summary>Walking speeds: every character but the Elf walks at the first.</summary>
    public const float WalkSpeed = 5f, ElfWalkSpeed = 6.5f;

    public static readonly CharacterKind Knight = new(
        new("Knight", 0, 0, null, PrefKeys.IsKnightActive, null, "Knight Activated")
        {
            Card = new("KnightCard", "KNIGHT", "Sturdy and steady.\nAlways at your side.", a => a.KnightPortrait,
                nameof(ShopManager.PurchaseKnightChar), s => s.PurchaseKnightChar()),
        },
        a => a.KnightSkin, p => p.KnightSkin(), WalkSpeed);

    public static readonly CharacterKind Wizard = new(
        new("Wizard", 50, 5, PrefKeys.IsWizardPurchased, PrefKeys.IsWizardActive, "Wizard purchased!", "Wizard Activated")
        {
            Card = new("WizardCard", "WIZARD", "Learns faster:\n12 XP per kill.", a => a.WizardPortrait,
                nameof(ShopManager.PurchaseWizardChar), s => s.PurchaseWizardChar()),
        },
        a => a.WizardSkin, p => p.WizardSkin(), WalkSpeed);

    public static readonly CharacterKind Elf = new(
        new("Elf", 150, 10, PrefKeys.IsElfPurchased, PrefKeys.IsElfActive, "Elf purchased!", "Elf Activated")
        {
            Card = new("ElfCard", "ELF", "Light on her feet:\nruns faster.", a => a.ElfPortrait,
                nameof(ShopManager.PurchaseElfChar), s => s.PurchaseElfChar()),
        },
        a => a.ElfSkin, p => p.ElfSkin(), ElfWalkSpeed);

    public static readonly CharacterKind Phantom = new(
        new("Phantom", 250, 15, PrefKeys.IsPhantomPurchased, PrefKeys.IsPhantomActive, "Phantom purchased!", "Phantom Activated")
        {
            Card = new("PhantomCard", "PHANTOM", "A chilling aura\nslows enemies.", a => a.PhantomPortrait,
                nameof(ShopManager.PurchasePhantom), s => s.PurchasePhantom()),
        },
        a => a.PhantomSkin, p => p.PhantomSkin(), WalkSpeed);

    /// <summary>The character screen's cards, left to right.</summary>
    public static readonly CharacterKind[] Characters = { Knight, Wizard, Elf, Phantom };

    // ---- swing sounds ----

    public static readonly SwingSoundKind DaggerSwing = new(SwingSound.Dagger, nameof(Weapon.DaggerSwing), s => s.DaggerSwing, 0.5f);
    public static readonly SwingSoundKind SwordSwing = new(SwingSound.Sword, nameof(Weapon.SwordSwing), s => s.SwordSwing, 1f);
    public static readonly SwingSoundKind AxeSwing = new(SwingSound.Axe, nameof(Weapon.AxeSwing), s => s.AxeSwing, 1f);

    /// <summary>The clips of <see cref="AudioManager.weaponSounds"/>, in slot order.</summary>
    public static readonly SwingSoundKind[] SwingSounds = { DaggerSwing, SwordSwing, AxeSwing };

    // ---- melee weapons ----
    // They differ along one trade: the light dagger spins up to a frantic pace but wears out quickly;
    // the sword is the all-rounder the run starts with; the heavy axe lasts long, barely speeds up and
    // shrugs crates off; the baguette, the one bought blade, lasts longest of all, speeds up well and
    // barely slows at crates. Orbit seconds are per turn at playback speed 1; the radius is the grip's
    // distance from the player's centre, world units.

    /// <summary>A tight, even flick around the player, a whoosh each half turn.</summary>
    public static readonly MeleeWeaponKind Dagger = new("Dagger", 0,
        new CreateWeaponStats
        {
            weaponName = "Dagger", animationName = "DaggerSpin", spinSpeed = 1.4f,
            maxSpeed = 3f, durability = 20, boxSlowDown = 0.3f,
        },
        OrbitSeconds: 0.3f, OrbitRadius: 1f,
        (u, r) => (90f + 360f * u, r, 0f),
        new[] { new SwingCall(0f, DaggerSwing), new SwingCall(0.5f, DaggerSwing) },
        a => a.Dagger, new PickupEntry("DaggerPickup", a => a.PickupDagger, PickupKind.Dagger));

    /// <summary>A steady full circle, the blade reaching out a little further on the downswing.</summary>
    public static readonly MeleeWeaponKind Sword = new("Sword", 1,
        new CreateWeaponStats
        {
            weaponName = "Sword", animationName = "SwordSpin", spinSpeed = 1f,
            maxSpeed = 2.25f, durability = 24, boxSlowDown = 0.25f,
        },
        OrbitSeconds: 0.45f, OrbitRadius: 1.1f,
        (u, r) => (90f + 360f * u, r + 0.12f * MathF.Sin(MathF.PI * u), 0f),
        new[] { new SwingCall(0f, SwordSwing) },
        a => a.Sword, new PickupEntry("SwordPickup", a => a.PickupSword, PickupKind.Sword),
        new ShopGoods("Sword", 0, 0, null, PrefKeys.IsDefaultSwordActive, null, "Sword Activated")
        {
            Card = new("SwordCard", "SWORD", "", a => a.Sword, nameof(ShopManager.EnableDefaultSword), s => s.EnableDefaultSword()),
        });

    /// <summary>A slow wind-up and a hard chop through the bottom of the circle, sounded at its fastest point.</summary>
    public static readonly MeleeWeaponKind Axe = new("Axe", 2,
        new CreateWeaponStats
        {
            weaponName = "Axe", animationName = "AxeSpin", spinSpeed = 0.7f,
            maxSpeed = 1.5f, durability = 40, boxSlowDown = 0.1f,
        },
        OrbitSeconds: 0.65f, OrbitRadius: 1.2f,
        (u, r) => (90f + 360f * (u - 0.8f * MathF.Sin(2 * MathF.PI * u) / (2 * MathF.PI)), r, 0f),
        new[] { new SwingCall(0.5f, AxeSwing) },
        a => a.Axe, new PickupEntry("AxePickup", a => a.PickupAxe, PickupKind.Axe));

    /// <summary>A wobbly, bouncing loop, tumbling end over end twice per turn, with the light whoosh.</summary>
    public static readonly MeleeWeaponKind Baguette = new("Baguette", 3,
        new CreateWeaponStats
        {
            weaponName = "Baguette", animationName = "BaguetteSpin", spinSpeed = 1.1f,
            maxSpeed = 2.75f, durability = 42, boxSlowDown = 0.2f,
        },
        OrbitSeconds: 0.55f, OrbitRadius: 1.05f,
        (u, r) => (90f + 360f * u, r + 0.3f * MathF.Sin(4 * MathF.PI * u), 360f * u),
        new[] { new SwingCall(0f, DaggerSwing), new SwingCall(0.5f, DaggerSwing) },
        a => a.Baguette, new PickupEntry("BaguettePickup", a => a.PickupBaguette, PickupKind.Baguette),
        new ShopGoods("Baguette", 100, 4, PrefKeys.IsBaguettePurchased, PrefKeys.IsBaguetteActive, "Baguette Purchased", "Baguette Activated")
        {
            Card = new("BaguetteCard", "BAGUETTE", "", a => a.Baguette, nameof(ShopManager.PurchaseBaguetteWeapon), s => s.PurchaseBaguetteWeapon()),
        });

    /// <summary>The weapon manager's melee slots, in slot order.</summary>
    public static readonly MeleeWeaponKind[] MeleeWeapons = { Dagger, Sword, Axe, Baguette };

    // ---- timed weapons ----

    public static readonly ThrowerKind ThrowingDaggers = new("ThrowingDagger", 0, a => a.ThrowingDagger, a => a.IconThrowingDagger,
        "DaggerUI", "DaggerTimeText", new PickupEntry("ThrowingDaggerPickup", a => a.PickupThrowingDagger, PickupKind.ThrowingDagger),
        new ShopGoods("Throwing Daggers", 50, 2, PrefKeys.IsThrowingDaggerWeaponPurchased, PrefKeys.IsThrowingDaggerActive,
            "Throwing Dagger Purchased", "Throwing Daggers Activated")
        {
            Card = new("ThrowingDaggerCard", "THROWING DAGGERS", "", a => a.IconThrowingDagger,
                nameof(ShopManager.PurchaseThrowingDaggerWeapon), s => s.PurchaseThrowingDaggerWeapon()),
        },
        go => go.AddComponent<ThrowingDagger>(), s => s.Throw,
        Offset: new Vector3(0.85f, 0.35f, 0), ShotPointHeight: 0.55f, Interval: 0.09f,
        "ThrowingDaggerProjectile", a => a.ThrowingDaggerProjectile, ProjectileSpeed: 13f, ProjectileLife: 0.9f);

    public static readonly ThrowerKind Shurikens = new("Shuriken", 1, a => a.Shuriken, a => a.IconShuriken,
        "ShurikenUI", "ShurikenTimeText", new PickupEntry("ShurikenPickup", a => a.PickupShuriken, PickupKind.Shuriken),
        new ShopGoods("Shurikens", 150, 6, PrefKeys.IsShurikenWeaponPurchased, PrefKeys.IsShurikenActive, "Shuriken Purchased", "Shuriken Activated")
        {
            Card = new("ShurikenCard", "SHURIKENS", "", a => a.IconShuriken,
                nameof(ShopManager.PurchaseShurikenWeapon), s => s.PurchaseShurikenWeapon()),
        },
        go => go.AddComponent<Shuriken>(), s => s.Throw,
        Offset: new Vector3(-0.85f, 0.35f, 0), ShotPointHeight: 0.5f, Interval: 0.12f,
        "ShurikenProjectile", a => a.ShurikenProjectile, ProjectileSpeed: 9f, ProjectileLife: 1.6f);

    public static readonly SweeperKind IceStaff = new("Staff", 2, a => a.IceStaff, a => a.IconIceStaff,
        "StaffUI", "StaffTimeText", new PickupEntry("StaffPickup", a => a.PickupIceStaff, PickupKind.Staff),
        new ShopGoods("Ice Staff", 200, 8, PrefKeys.IsStaffWeaponPurchased, PrefKeys.IsStaffActive, "Ice Staff Purchased", "Ice Staff Activated")
        {
            Card = new("StaffCard", "ICE STAFF", "", a => a.IconIceStaff, nameof(ShopManager.PurchaseStaffWeapon), s => s.PurchaseStaffWeapon()),
        },
        go => go.AddComponent<Staff>(), SweepEffect.IceBeam, s => s.BeamStart,
        "StaffSweep", SweepSeconds: 0.9f);

    public static readonly SweeperKind Flamethrower = new("Flamethrower", 3, a => a.Flamethrower, a => a.IconFlamethrower,
        "FlamethrowerUI", "FlamethrowerTimeText", new PickupEntry("FlamethrowerPickup", a => a.PickupFlamethrower, PickupKind.Flamethrower),
        new ShopGoods("Flamethrower", 250, 10, PrefKeys.IsFlamethrowerWeaponPurchased, PrefKeys.IsFlamethrowerActive,
            "Flamethrower Purchased", "Flamethrower Activated")
        {
            Card = new("FlamethrowerCard", "FLAMETHROWER", "", a => a.IconFlamethrower,
                nameof(ShopManager.PurchaseFlameThrowerWeapon), s => s.PurchaseFlameThrowerWeapon()),
        },
        go => go.AddComponent<Flamethrower>(), SweepEffect.Flame, s => s.FlameStart,
        "FlamethrowerSweep", SweepSeconds: 0.6f);

    /// <summary>The weapon manager's timed slots, in slot order.</summary>
    public static readonly TimedWeaponKind[] TimedWeapons = { ThrowingDaggers, Shurikens, IceStaff, Flamethrower };

    /// <summary>The pickup that gives dagger, sword and axe together.</summary>
    public static readonly PickupEntry AllWeaponsPickup = new("AllWeaponsPickup", a => a.PickupAllWeapons, PickupKind.AllWeapons);

    /// <summary>The crates' drop list, in <see cref="DropIndex"/> order.</summary>
    public static readonly PickupEntry[] DropList =
    {
        Dagger.Pickup, Sword.Pickup, Axe.Pickup, ThrowingDaggers.Pickup, AllWeaponsPickup,
        Shurikens.Pickup, Baguette.Pickup, IceStaff.Pickup, Flamethrower.Pickup,
    };

    /// <summary>The weapon screen's cards: the top row, then the bottom row.</summary>
    public static readonly ShopGoods[] WeaponGoods =
        { Sword.Goods!, ThrowingDaggers.Goods, Baguette.Goods!, Shurikens.Goods, IceStaff.Goods, Flamethrower.Goods };

    /// <summary>
    /// Goods that stay bought (the characters and weapons that have a purchased key), cheapest first
    /// (equal prices in shop order): what a player saves gold toward, as the death screens count it.
    /// </summary>
    public static readonly ShopGoods[] LastingGoods = Characters.Select(c => c.Goods).Concat(WeaponGoods)
        .Where(g => g.PurchasedKey != null).OrderBy(g => g.Price).ToArray();

    // ---- one-run items and the permanent upgrade ----

    public static readonly ShopGoods Shield = new("Shield", 30, 0, null, PrefKeys.ShieldStatus, null, null)
    {
        Card = new("ShieldCard", "SHIELD", "Takes one hit\nfor you.", a => a.Shield, nameof(ShopManager.PurchaseShield), s => s.PurchaseShield()),
    };

    public static readonly ShopGoods DoubleScore = new("Double Score", 60, 0, null, PrefKeys.DoubleScore, null, null)
    {
        Card = new("DoubleScoreCard", "DOUBLE SCORE", "Every kill\nscores twice.", a => a.DoubleScoreBadge,
            nameof(ShopManager.PurchaseDoubleScore), s => s.PurchaseDoubleScore()),
    };

    public static readonly ShopGoods DoubleDurability = new("Double Durability", 40, 0, null, PrefKeys.DoubleDurability, null, null)
    {
        Card = new("DoubleDurabilityCard", "TOUGH BLADE", "Your melee weapon\nlasts twice as long.", a => a.PickupSword,
            nameof(ShopManager.PurchaseDoubleDurability), s => s.PurchaseDoubleDurability()),
    };

    /// <summary>The item screen's cards, left to right.</summary>
    public static readonly ShopGoods[] Items = { Shield, DoubleScore, DoubleDurability };

    /// <summary>
    /// The one permanent good, sold on the gold screen: every coin counts twice from then on. Priced so
    /// that it takes a few good runs of coins.
    /// </summary>
    public static readonly ShopGoods PermanentDoubleGold = new("Double Gold", 300, 0, null, PrefKeys.PermanentDoubleGoldUpgrade, "Double Gold Unlocked!", null)
    {
        Permanent = true,
        Card = new("DoubleGoldCard", "DOUBLE GOLD", "", a => a.DoubleGoldBadge,
            nameof(ShopManager.PurchasePermanentDoubleGold), s => s.PurchasePermanentDoubleGold()),
    };

    // ---- the bone market ----

    /// <summary>The bone market's one character: a collector's piece, nothing in play uses it.</summary>
    public const int SkeletonPrice = 5;

    public static readonly MarketPiece[] Relics =
    {
        new(a => a.PickupDagger, "Rusty Dagger", 3),
        new(a => a.PickupSword, "Old Sword", 4),
        new(a => a.PickupAxe, "Bone Axe", 6),
        new(a => a.PickupBaguette, "Stale Baguette", 2),
    };

    public static readonly MarketPiece[] Charms =
    {
        new(a => a.HeartIcon, "Heart Locket", 5),
        new(a => a.CoinIcon, "Lucky Coin", 7),
        new(a => a.LockIcon, "Iron Lock", 3),
        new(a => a.DoubleScoreBadge, "Star Badge", 8),
    };
}
