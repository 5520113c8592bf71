using System.Numerics;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game;

/// <summary>
/// The pickup kinds: the values of <see cref="PickUp.weaponNumber"/>. Any other number gives what the all-weapons
/// pickup gives (9 and -1 are the numbers kept for that), so a new weapon takes the next number from 10.
/// </summary>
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
                "PurchaseKnightChar"),
        },
        a => a.KnightSkin, p => p.KnightSkin(), WalkSpeed);

    public static readonly CharacterKind Wizard = new(
        new("Wizard", 50, 5, PrefKeys.IsWizardPurchased, PrefKeys.IsWizardActive, "Wizard purchased!", "Wizard Activated")
        {
            Card = new("WizardCard", "WIZARD", "Learns faster:\n12 XP per kill.", a => a.WizardPortrait,
                "PurchaseWizardChar"),
        },
        a => a.WizardSkin, p => p.WizardSkin(), WalkSpeed)
    { OwnedCopy = s => s.isWizardPurchased };

    public static readonly CharacterKind Elf = new(
        new("Elf", 150, 10, PrefKeys.IsElfPurchased, PrefKeys.IsElfActive, "Elf purchased!", "Elf Activated")
        {
            Card = new("ElfCard", "ELF", "Light on her feet:\nruns faster.", a => a.ElfPortrait,
                "PurchaseElfChar"),
        },
        a => a.ElfSkin, p => p.ElfSkin(), ElfWalkSpeed)
    { OwnedCopy = s => s.IsElfPurchased };

    public static readonly CharacterKind Phantom = new(
        new("Phantom", 250, 15, PrefKeys.IsPhantomPurchased, PrefKeys.IsPhantomActive, "Phantom purchased!", "Phantom Activated")
        {
            // Its price shows only at exactly its level: above it (never reached, the level stops at 15) its labels stay.
            PriceOnlyAtExactLevel = true,
            Card = new("PhantomCard", "PHANTOM", "A chilling aura\nslows enemies.", a => a.PhantomPortrait,
                "PurchasePhantom"),
        },
        a => a.PhantomSkin, p => p.PhantomSkin(), WalkSpeed)
    { OwnedCopy = s => s.IsPhantomPurchased };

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
        a => a.Dagger, new PickupEntry("DaggerPickup", a => a.PickupDagger, PickupKind.Dagger, DropIndex.Dagger));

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
        a => a.Sword, new PickupEntry("SwordPickup", a => a.PickupSword, PickupKind.Sword, DropIndex.Sword),
        new ShopGoods("Sword", 0, 0, null, PrefKeys.IsDefaultSwordActive, null, "Sword Activated")
        {
            Card = new("SwordCard", "SWORD", "", a => a.Sword, "EnableDefaultSword"),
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
        a => a.Axe, new PickupEntry("AxePickup", a => a.PickupAxe, PickupKind.Axe, DropIndex.Axe));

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
        a => a.Baguette, new PickupEntry("BaguettePickup", a => a.PickupBaguette, PickupKind.Baguette, DropIndex.Baguette) { SoundAfterEquip = true },
        new ShopGoods("Baguette", 100, 4, PrefKeys.IsBaguettePurchased, PrefKeys.IsBaguetteActive, "Baguette Purchased", "Baguette Activated")
        {
            LogsPurchase = true,
            Card = new("BaguetteCard", "BAGUETTE", "", a => a.Baguette, "PurchaseBaguetteWeapon"),
        })
    { Band = new(30, DropIndex.Dagger) };


    // ---- timed weapons ----

    public static readonly ThrowerKind ThrowingDaggers = new("ThrowingDagger", 0, a => a.ThrowingDagger, a => a.IconThrowingDagger,
        "DaggerUI", "DaggerTimeText", new PickupEntry("ThrowingDaggerPickup", a => a.PickupThrowingDagger, PickupKind.ThrowingDagger, DropIndex.ThrowingDagger),
        new ShopGoods("Throwing Daggers", 50, 2, PrefKeys.IsThrowingDaggerWeaponPurchased, PrefKeys.IsThrowingDaggerActive,
            "Throwing Dagger Purchased", "Throwing Daggers Activated")
        {
            Card = new("ThrowingDaggerCard", "THROWING DAGGERS", "", a => a.IconThrowingDagger,
                "PurchaseThrowingDaggerWeapon"),
        },
        go => go.AddComponent<ThrowingDagger>(), s => s.Throw,
        Offset: new Vector3(0.85f, 0.35f, 0), ShotPointHeight: 0.55f, Interval: 0.09f,
        "ThrowingDaggerProjectile", a => a.ThrowingDaggerProjectile, ProjectileSpeed: 13f, ProjectileLife: 0.9f)
    { Band = new(40, DropIndex.Sword) };

    public static readonly ThrowerKind Shurikens = new("Shuriken", 1, a => a.Shuriken, a => a.IconShuriken,
        "ShurikenUI", "ShurikenTimeText", new PickupEntry("ShurikenPickup", a => a.PickupShuriken, PickupKind.Shuriken, DropIndex.Shuriken),
        new ShopGoods("Shurikens", 150, 6, PrefKeys.IsShurikenWeaponPurchased, PrefKeys.IsShurikenActive, "Shuriken Purchased", "Shuriken Activated")
        {
            Card = new("ShurikenCard", "SHURIKENS", "", a => a.IconShuriken,
                "PurchaseShurikenWeapon"),
        },
        go => go.AddComponent<Shuriken>(), s => s.Throw,
        Offset: new Vector3(-0.85f, 0.35f, 0), ShotPointHeight: 0.5f, Interval: 0.12f,
        "ShurikenProjectile", a => a.ShurikenProjectile, ProjectileSpeed: 9f, ProjectileLife: 1.6f)
    { Band = new(50, DropIndex.Axe) };

    public static readonly SweeperKind IceStaff = new("Staff", 2, a => a.IceStaff, a => a.IconIceStaff,
        "StaffUI", "StaffTimeText", new PickupEntry("StaffPickup", a => a.PickupIceStaff, PickupKind.Staff, DropIndex.Staff),
        new ShopGoods("Ice Staff", 200, 8, PrefKeys.IsStaffWeaponPurchased, PrefKeys.IsStaffActive, "Ice Staff Purchased", "Ice Staff Activated")
        {
            Card = new("StaffCard", "ICE STAFF", "", a => a.IconIceStaff, "PurchaseStaffWeapon"),
        },
        go => go.AddComponent<Staff>(), SweepEffect.IceBeam, s => s.BeamStart,
        "StaffSweep", SweepSeconds: 0.9f)
    { Band = new(20, DropIndex.Sword) };

    public static readonly SweeperKind Flamethrower = new("Flamethrower", 3, a => a.Flamethrower, a => a.IconFlamethrower,
        "FlamethrowerUI", "FlamethrowerTimeText",
        new PickupEntry("FlamethrowerPickup", a => a.PickupFlamethrower, PickupKind.Flamethrower, DropIndex.Flamethrower),
        new ShopGoods("Flamethrower", 250, 10, PrefKeys.IsFlamethrowerWeaponPurchased, PrefKeys.IsFlamethrowerActive,
            "Flamethrower Purchased", "Flamethrower Activated")
        {
            Card = new("FlamethrowerCard", "FLAMETHROWER", "", a => a.IconFlamethrower,
                "PurchaseFlameThrowerWeapon"),
        },
        go => go.AddComponent<Flamethrower>(), SweepEffect.Flame, s => s.FlameStart,
        "FlamethrowerSweep", SweepSeconds: 0.6f)
    { Band = new(10, DropIndex.AllWeapons) };

    /// <summary>The pickup that gives dagger, sword and axe together.</summary>
    public static readonly PickupEntry AllWeaponsPickup = new("AllWeaponsPickup", a => a.PickupAllWeapons, PickupKind.AllWeapons, DropIndex.AllWeapons);

    /// <summary>What the all-weapons pickup switches on, in this order.</summary>
    public static readonly MeleeWeaponKind[] AllWeaponsSet = { Dagger, Sword, Axe };

    /// <summary>
    /// Every weapon. The sold ones stand in the order the shop writes their selection keys and the run's
    /// loadout reads them (<see cref="PrefKeys.WeaponSelection"/>); the other lists follow from this one.
    /// </summary>
    public static readonly WeaponKind[] Weapons = { Dagger, Axe, Sword, ThrowingDaggers, Shurikens, Baguette, IceStaff, Flamethrower };

    /// <summary>The weapon manager's melee slots, in slot order.</summary>
    public static readonly MeleeWeaponKind[] MeleeWeapons = Weapons.OfType<MeleeWeaponKind>().OrderBy(k => k.Slot).ToArray();

    /// <summary>The weapon manager's timed slots, in slot order.</summary>
    public static readonly TimedWeaponKind[] TimedWeapons = Weapons.OfType<TimedWeaponKind>().OrderBy(k => k.Slot).ToArray();

    /// <summary>The weapons the shop sells (the free sword among them), in selection-key order.</summary>
    public static readonly WeaponKind[] SoldWeapons = Weapons.Where(w => w.Goods != null).ToArray();

    /// <summary>The crates' drop list, in <see cref="DropIndex"/> order.</summary>
    public static readonly PickupEntry[] DropList = Weapons.Select(w => w.Pickup).Append(AllWeaponsPickup).OrderBy(p => p.DropAt).ToArray();

    /// <summary>The weapon screen's cards, cheapest first: the free sword, then by price (equal prices in selection order).</summary>
    public static readonly ShopGoods[] WeaponGoods = SoldWeapons.Select(w => w.Goods!).OrderBy(g => g.Price).ToArray();

    /// <summary>
    /// The crates' drop table, first match wins: the rare pickup and the melee weapons over the top rolls, then
    /// each banded weapon from the highest band down, its own band once bought and the fallback below it before.
    /// </summary>
    public static readonly DropRule[] DropRules = new DropRule[]
        {
            new(95, null, 0, DropIndex.AllWeapons), new(85, null, 0, DropIndex.Axe),
            new(70, null, 0, DropIndex.Sword), new(60, null, 0, DropIndex.Dagger),
        }
        .Concat(Weapons.Where(w => w.Band != null).OrderByDescending(w => w.Band!.From).SelectMany(w => new DropRule[]
        {
            new(w.Band!.From, w.Goods!.PurchasedKey, 1, w.Pickup.DropAt), new(w.Band.From - 1, w.Goods.PurchasedKey, 0, w.Band.Fallback),
        }))
        .ToArray();

    /// <summary>The weapon a pickup of this kind gives; none for the all-weapons pickup and for unknown kinds.</summary>
    public static WeaponKind? WeaponOfPickup(int kind) => Array.Find(Weapons, w => w.Pickup.Kind == kind);

    /// <summary>
    /// Goods that stay bought (the characters and weapons that have a purchased key), cheapest first
    /// (equal prices in shop order): what a player saves gold toward, as the death screens count it.
    /// </summary>
    public static readonly ShopGoods[] LastingGoods = Characters.Select(c => c.Goods).Concat(WeaponGoods)
        .Where(g => g.PurchasedKey != null).OrderBy(g => g.Price).ToArray();

    // ---- one-run items and the permanent upgrade ----

    public static readonly ShopGoods Shield = new("Shield", 30, 0, null, PrefKeys.ShieldStatus, null, null)
    {
        Card = new("ShieldCard", "SHIELD", "Takes one hit\nfor you.", a => a.Shield, "PurchaseShield"),
    };

    public static readonly ShopGoods DoubleScore = new("Double Score", 60, 0, null, PrefKeys.DoubleScore, null, null)
    {
        Card = new("DoubleScoreCard", "DOUBLE SCORE", "Every kill\nscores twice.", a => a.DoubleScoreBadge,
            "PurchaseDoubleScore"),
    };

    public static readonly ShopGoods DoubleDurability = new("Double Durability", 40, 0, null, PrefKeys.DoubleDurability, null, null)
    {
        Card = new("DoubleDurabilityCard", "TOUGH BLADE", "Your melee weapon\nlasts twice as long.", a => a.PickupSword,
            "PurchaseDoubleDurability"),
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
            "PurchasePermanentDoubleGold"),
    };

    /// <summary>Every good of the shop, screen by screen, each screen's cards in order: the shop registers one operation for each.</summary>
    public static readonly ShopGoods[] AllGoods =
        Characters.Select(c => c.Goods).Concat(WeaponGoods).Concat(Items).Append(PermanentDoubleGold).ToArray();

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
