/*
 * Builds one child object of the player for each timed weapon in the catalog and adds it to the
 * manager's rangedWeapons in catalog order. Build first makes the hit effect and one HUD indicator
 * per weapon, then hands each kind to Thrower or Sweeper, which add the weapon's component and
 * fill in its fields. A thrower gets a projectile template, a sweeper an orbit clip and a beam or
 * flame template. Those templates are triggers tagged RangedWeapon on the Projectile layer.
 * WeaponsBuilder.Build calls this once the manager exists and the melee weapons are in it.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The timed weapons (throwers and sweepers), their projectile and effect templates and their HUD
/// indicators. Each one's rates, art and goods are in the catalog.
/// </summary>
public static class TimedWeaponsBuilder
{
    /// <summary>Ice beam length and width, world units.</summary>
    public const float BeamLength = 8f, BeamWidth = 0.6f;
    /// <summary>
    /// Set on the flame's transform; FlameTemplate takes its collider from the frame's own size,
    /// without this factor.
    /// </summary>
    public const float FlameScale = 2f;
    /// <summary>Radius of a projectile's touch area, world units.</summary>
    public const float ProjectileRadius = 0.25f;
    /// <summary>Radius of a sweeper's circle around the player, world units.</summary>
    public const float SweepRadius = 0.45f;

    internal static void Build(PlayKit kit, PlayerParts p, WeaponManager manager)
    {
        var art = kit.Art;
        // One template is shared: each thrower's projectile template refers to it as its
        // destroyEffect.
        var hitEffect = kit.EffectTemplate("ProjectileHit", Effects.ProjectileHit, art.ProjectileHitParticle);
        // The timed weapons are on at load, so their first activation (which leaves them idle) happens
        // now; the loadout's first switch-off 0.01 s later readies them for their next switch-on.
        var indicators = Catalog.TimedWeapons.Select(kind => Indicator(p.HudCanvas, kind.IndicatorName, kind.CountdownName, kind.Icon(art))).ToArray();
        // Index i pairs a catalog entry with its indicator, so both must keep the same order. A
        // new kind of timed weapon needs a case here, or the build throws.
        for (int i = 0; i < indicators.Length; i++)
            manager.rangedWeapons.Add(Catalog.TimedWeapons[i] switch
            {
                ThrowerKind thrower => Thrower(kit, p.PlayerObject, thrower, hitEffect, indicators[i]),
                SweeperKind sweeper => Sweeper(kit, p.PlayerObject, sweeper, indicators[i]),
                var other => throw new InvalidOperationException("a timed weapon of no known kind: " + other.ObjectName),
            });
    }

    private static GameObject Thrower(PlayKit kit, GameObject playerObject, ThrowerKind kind, GameObject hitEffect, (GameObject indicator, Text countdown) ui)
    {
        var go = playerObject.CreateChild(kind.ObjectName, kind.Offset);
        PlayKit.Sprite(go, kind.Art(kit.Art));
        var thrower = kind.AddTo(go);
        thrower.Projectile = ProjectileTemplate(kit.Engine, kind.ProjectileName, kind.ProjectileArt(kit.Art), kind.ProjectileSpeed,
            kind.ProjectileLife, hitEffect);
        // A child of the weapon, so the point follows it as the player moves.
        thrower.shotPoint = go.CreateChild("ShotPoint", new Vector3(0, kind.ShotPointHeight, 0)).transform;
        thrower.projectileThrow = kind.ThrowSound(kit.Sounds);
        thrower.startTimeBetweenShots = kind.Interval;
        (thrower.Indicator, thrower.timeRemainingText) = ui;
        return go;
    }

    private static GameObject Sweeper(PlayKit kit, GameObject playerObject, SweeperKind kind, (GameObject indicator, Text countdown) ui)
    {
        var go = playerObject.CreateChild(kind.ObjectName);
        var sprite = kind.Art(kit.Art);
        PlayKit.Sprite(go, sprite);
        var anim = go.AddComponent<LegacyAnimation>();
        float seconds = kind.SweepSeconds;
        // Orbit passes u from 0 to 1, so the angle runs from 90 to -270 degrees, one clockwise
        // turn that ends where it began. At u = 0.25 the angle is 0: the weapon sits at (0.45, 0),
        // turned -90 degrees to point outwards.
        anim.AddClip(WeaponsBuilder.Orbit(kind.SweepClip, seconds, u => WeaponsBuilder.OrbitKey(u * seconds, 90f - 360f * u, SweepRadius)));
        var weapon = kind.AddTo(go);
        weapon.firePoint = go.CreateChild("FirePoint", new Vector3(0, TipHeight(sprite), 0)).transform;
        // Any effect other than IceBeam gets the flame, so a further SweepEffect needs its own
        // branch.
        weapon.EffectTemplate = kind.Effect == SweepEffect.IceBeam ? BeamTemplate(kit) : FlameTemplate(kit);
        weapon.StartSound = kind.StartSound(kit.Sounds);
        weapon.WeaponObject = go;
        (weapon.Indicator, weapon.timeRemainingText) = ui;
        return go;
    }

    /// <summary>
    /// Height of the sprite's top edge above its pivot, which is a fraction measured from the
    /// bottom: 2 units tall with pivot 0.25 gives 1.5.
    /// </summary>
    private static float TipHeight(Sprite s) => s.WorldSize.Y * (1f - s.Pivot.Y);

    private static GameObject ProjectileTemplate(GameEngine engine, string name, Sprite sprite, float speed, float life, GameObject hitEffect)
    {
        var t = engine.CreateTemplate(name);
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        PlayKit.Sprite(t, sprite);
        var c = t.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = ProjectileRadius;
        var p = t.AddComponent<Projectile>();
        p.speed = speed;
        p.lifeTime = life;
        p.destroyEffect = hitEffect;
        return t;
    }

    private static GameObject BeamTemplate(PlayKit kit)
    {
        var t = kit.Engine.CreateTemplate("IceBeam");
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        var sr = PlayKit.Sprite(t, kit.Art.IceBeam);
        sr.drawSize = new Vector2(BeamWidth, BeamLength);
        sr.additive = true;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Narrower than the drawn beam, 0.48 against 0.6, but just as long. The offset of half the
        // length makes the box span 0 to 8 upwards from the template's origin, not 4 to each side.
        box.size = new Vector2(BeamWidth * 0.8f, BeamLength);
        box.offset = new Vector2(0, BeamLength / 2);
        var glow = t.CreateChild("Glow", new Vector3(0, BeamLength / 2, 0)).AddComponent<PointLight2D>();
        glow.color = new Color(0.55f, 0.85f, 1f, 1f);
        glow.intensity = 0.5f;
        glow.outerRadius = 2f;
        return t;
    }

    private static GameObject FlameTemplate(PlayKit kit)
    {
        var art = kit.Art;
        var t = kit.Engine.CreateTemplate("Flame");
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        t.transform.localScale = new Vector3(FlameScale, FlameScale, 1);
        var sr = PlayKit.Sprite(t, art.Flame.Frames[0]);
        sr.sortingOrder = 2;
        var animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimationSet("Flame", art.Flame);
        animator.currentState = art.Flame.Name;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var size = art.Flame.Frames[0].WorldSize;
        // Trims the touch area to the body of the flame. With the centre at half height, a frame 2
        // units tall gets a box from 0.1 to 1.9 above the origin, before FlameScale.
        box.size = new Vector2(size.X * 0.7f, size.Y * 0.9f);
        box.offset = new Vector2(0, size.Y * 0.5f);
        var glow = t.AddComponent<PointLight2D>();
        glow.color = new Color(1f, 0.6f, 0.2f, 1f);
        glow.intensity = 0.6f;
        glow.outerRadius = 2.5f;
        return t;
    }

    /// <summary>
    /// An indicator icon and its countdown text in the bottom-left corner. All four share the spot: a
    /// pickup switches every other weapon off, so only one timed weapon runs at a time.
    /// </summary>
    private static (GameObject indicator, Text countdown) Indicator(GameObject hudCanvas, string name, string textName, Sprite icon)
    {
        // Offsets from this corner are negative in y to move up. The text starts 72 to the right
        // of the icon, which is 64 wide, leaving a gap of 8.
        var anchor = new Vector2(0f, 1f);
        const float x = 24;
        var img = UiFactory.Picture(hudCanvas, name, icon, anchor, new Vector2(x, -24), new Vector2(64, 64));
        var text = UiFactory.Label(hudCanvas, textName, "", new LabelStyle(40) { Align = TextAlign.Left, Color = UiFactory.AccentColor },
            new UiRect(anchor, new Vector2(x + 72, -30), new Vector2(64, 52)));
        // Only the icon needs hiding, as the countdown starts as an empty string. The weapon gets
        // both and can show them later.
        img.gameObject.SetActive(false);
        return (img.gameObject, text);
    }
}
