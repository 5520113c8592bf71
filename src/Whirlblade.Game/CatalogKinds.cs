using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game;

/// <summary>The swing sounds: their places in <see cref="AudioManager.weaponSounds"/>.</summary>
public enum SwingSound
{
    Dagger = 0,
    Sword = 1,
    Axe = 2,
}

/// <summary>
/// A pickup of the crates' drop list: the template's name, its art, the kind it gives
/// (<see cref="PickUp.weaponNumber"/>) and its place in the list (a <see cref="DropIndex"/>).
/// </summary>
public sealed record PickupEntry(string Name, Func<GameArt, Sprite> Art, int Kind, int DropAt)
{
    /// <summary>The collection sound plays after the weapon is equipped rather than before (the baguette's order).</summary>
    public bool SoundAfterEquip { get; init; }
}

/// <summary>
/// The crate rolls a bought weapon owns: <see cref="From"/> to <see cref="From"/> + 9 drop it once it is
/// bought; before that, <see cref="From"/> − 1 and up (down to the next rule) drop <see cref="Fallback"/>.
/// </summary>
public sealed record DropBand(int From, int Fallback);

/// <summary>
/// One rule of the crates' drop table: a roll of at least <see cref="AtLeast"/> drops <see cref="Drop"/>,
/// if the stored <see cref="Key"/> (none: no condition) holds <see cref="KeyValue"/> when the rule is reached.
/// </summary>
public sealed record DropRule(int AtLeast, string? Key, int KeyValue, int Drop)
{
    public bool Matches(int roll, PreferenceStore prefs) => roll >= AtLeast && (Key is null || prefs.GetInt(Key) == KeyValue);
}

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
/// What every weapon row has: its object's name, its place in the weapon manager's list of its kind, its
/// art, its pickup, its goods if it is sold, and its crate band if bought copies drop from crates.
/// </summary>
public abstract record WeaponKind(string ObjectName, int Slot, Func<GameArt, Sprite> Art, PickupEntry Pickup, ShopGoods? Goods)
{
    /// <summary>
    /// The weapon manager's operation that equips it ("PickupSword", "PickupStaff"): the loadout schedules it
    /// by name, pickups, scripts and the pickup manager's entry of the same weapon use the same name.
    /// </summary>
    public string EquipOperation { get; } = "Pickup" + ObjectName;

    public DropBand? Band { get; init; }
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
    ShopGoods? Goods = null)
    : WeaponKind(ObjectName, Slot, Art, Pickup, Goods);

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
    ShopGoods Goods)
    : WeaponKind(ObjectName, Slot, Art, Pickup, Goods)
{
    /// <summary>
    /// A pickup's head start on the weapon in <paramref name="slotObject"/>: its time set to
    /// <paramref name="seconds"/>; gives its indicator, which the pickup shows.
    /// </summary>
    public abstract GameObject? SetTime(GameObject slotObject, float seconds);
}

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
    : TimedWeaponKind(ObjectName, Slot, Art, Icon, IndicatorName, CountdownName, Pickup, Goods)
{
    public override GameObject? SetTime(GameObject slotObject, float seconds)
    {
        var thrower = slotObject.GetComponent<TimedThrower>();
        if (thrower == null) return null;
        thrower.timeRemaining = seconds;
        return thrower.Indicator;
    }
}

/// <summary>A weapon that sweeps around the player once per <see cref="SweepSeconds"/>, firing from its tip.</summary>
public sealed record SweeperKind(
    string ObjectName, int Slot, Func<GameArt, Sprite> Art, Func<GameArt, Sprite> Icon, string IndicatorName, string CountdownName,
    PickupEntry Pickup, ShopGoods Goods,
    Func<GameObject, BeamWeapon> AddTo,
    SweepEffect Effect,
    Func<GameSounds, AudioClip> StartSound,
    string SweepClip,
    float SweepSeconds)
    : TimedWeaponKind(ObjectName, Slot, Art, Icon, IndicatorName, CountdownName, Pickup, Goods)
{
    public override GameObject? SetTime(GameObject slotObject, float seconds)
    {
        var beam = slotObject.GetComponent<BeamWeapon>();
        if (beam == null) return null;
        beam.timeRemaining = seconds;
        return beam.Indicator;
    }
}

/// <summary>
/// One playable character: the goods, the look in play, the switch that puts it on, its walking speed
/// (world units per second), and the shop's copy of its purchased key (none for the free Knight).
/// </summary>
public sealed record CharacterKind(ShopGoods Goods, Func<GameArt, AnimationSet> Skin, Action<Player> PutOn, float Speed)
{
    public Func<ShopManager, int>? OwnedCopy { get; init; }
}

/// <summary>A piece on show in the bone market's lists.</summary>
public sealed record MarketPiece(Func<GameArt, Sprite> Art, string Name, int Cost);
