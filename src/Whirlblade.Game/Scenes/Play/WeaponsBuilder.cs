using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The player's weapons: the weapon manager, the melee weapons with their swings, the HUD's wear row,
/// the timed weapons (<see cref="TimedWeaponsBuilder"/>), then the pickups and the crates
/// (<see cref="PickupsBuilder"/>). Each weapon's rates, art and goods are in the catalog.
/// </summary>
public static class WeaponsBuilder
{
    /// <summary>Seconds a hit chain stays open after each enemy contact, and the contacts that shake the camera.</summary>
    public const float WeaponTriggerTimer = 0.5f;
    public const int WeaponTriggerEnemyNumber = 3;
    /// <summary>Poses sampled along one orbit of a swing.</summary>
    public const int OrbitKeys = 32;
    /// <summary>After-images behind each melee weapon and the frames between them.</summary>
    public const int SwingTrailGhosts = 4, SwingTrailFramesApart = 1;

    internal static void Build(PlayKit kit, PlayerParts p)
    {
        // The swing sounds' AudioManager lives on the persistent music object (MenuParts.MusicObject).
        var manager = p.PlayerObject.AddComponent<WeaponManager>();
        p.Player.weaponManager = manager;

        foreach (var kind in Catalog.MeleeWeapons) manager.weapons.Add(MeleeWeapon(kit, p.PlayerObject, kind));

        MeleeWearBuilder.Build(kit, p.HudCanvas, manager);
        TimedWeaponsBuilder.Build(kit, p, manager);
        PickupsBuilder.Build(kit);
    }

    private static GameObject MeleeWeapon(PlayKit kit, GameObject playerObject, MeleeWeaponKind kind)
    {
        // On at load like every weapon, so each one's first activation has run before the loadout
        // switches it off and the first pickup reactivates it.
        var sprite = kind.Art(kit.Art);
        var stats = kind.Stats;
        var go = playerObject.CreateChild(kind.ObjectName);
        go.tag = Tags.Weapon;
        go.layer = Layers.Weapon;
        PlayKit.Sprite(go, sprite);
        var size = sprite.WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
        var anim = go.AddComponent<LegacyAnimation>();
        anim.AddClip(SwingClip(kind));
        go.AddComponent<SpriteShatter>();
        var trail = go.AddComponent<SwingTrail>();
        trail.framesApart = SwingTrailFramesApart;
        for (int i = 0; i < SwingTrailGhosts; i++)
        {
            var ghost = PlayKit.Sprite(go.CreateChild("Ghost"), sprite);
            ghost.sortingOrder = -1;
            ghost.enabled = false;
            trail.ghosts.Add(ghost);
        }
        var weapon = go.AddComponent<Weapon>();
        weapon.weaponStats = stats;
        weapon.animName = stats.animationName;
        weapon.triggerTimer = WeaponTriggerTimer;
        weapon.triggerEnemyNumber = WeaponTriggerEnemyNumber;
        return go;
    }

    // ---- swing clips: each weapon whirls differently ----

    /// <summary>A pose on the orbit: the grip at <paramref name="radius"/>, the blade pointing outwards, turned a further <paramref name="twist"/>.</summary>
    internal static TransformKey OrbitKey(float time, float angleDeg, float radius, float twist = 0f)
    {
        float a = angleDeg * MathF.PI / 180f;
        return new TransformKey(time, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, angleDeg - 90f + twist);
    }

    internal static LegacyAnimationClip Orbit(string name, float seconds, Func<float, TransformKey> poseAt, params AnimationEvent[] events)
    {
        var keys = new TransformKey[OrbitKeys + 1];
        for (int i = 0; i <= OrbitKeys; i++) keys[i] = poseAt(i / (float)OrbitKeys);
        return new LegacyAnimationClip(name, seconds, keys, events);
    }

    /// <summary>The weapon's swing: its pose sampled along one orbit, with its swing-sound calls.</summary>
    private static LegacyAnimationClip SwingClip(MeleeWeaponKind kind)
    {
        float seconds = kind.OrbitSeconds;
        var events = new AnimationEvent[kind.Swings.Length];
        for (int i = 0; i < events.Length; i++)
            events[i] = new AnimationEvent(seconds * kind.Swings[i].AtFraction, kind.Swings[i].Sound.Operation);
        return Orbit(kind.Stats.animationName, seconds, u =>
        {
            var (angle, radius, twist) = kind.Pose(u, kind.OrbitRadius);
            return OrbitKey(u * seconds, angle, radius, twist);
        }, events);
    }
}
