using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    // ---- melee weapons ----
    /// <summary>Seconds a hit chain stays open after each enemy contact, and the contacts that shake the camera.</summary>
    public const float WeaponTriggerTimer = 0.5f;
    public const int WeaponTriggerEnemyNumber = 3;
    private const int OrbitKeys = 32;
    /// <summary>After-images behind each melee weapon and the frames between them.</summary>
    public const int SwingTrailGhosts = 4, SwingTrailFramesApart = 1;

    // ---- timed weapons (each one's rates, art and goods are in the catalog) ----
    /// <summary>Ice beam length and width, world units.</summary>
    public const float BeamLength = 8f, BeamWidth = 0.6f;
    public const float FlameScale = 2f;

    // ---- crates and pickups ----
    /// <summary>Crate spots in the 36 x 22 arena: two inside the first view, the rest spread out.</summary>
    public static readonly Vector2[] CratePositions =
    {
        new(4.5f, -2.5f), new(-5f, 2.5f), new(-11f, -6f), new(11.5f, 6f),
        new(-13.5f, 7f), new(13.5f, -7.5f), new(0.5f, -8f), new(1f, 8f),
        new(8.5f, 1.5f), new(-8.5f, -1.5f), new(-3f, -6.5f), new(3.5f, 5.5f),
    };
    public const float PickupRadius = 0.45f;
    /// <summary>Pickups lie on the floor: below the player (order 0), like the coins.</summary>
    public const int PickupSortingOrder = -1;

    private void BuildWeapons()
    {
        // The swing sounds' AudioManager lives on the persistent music object (MenuParts.MusicObject).
        var manager = playerObject.AddComponent<WeaponManager>();
        player.weaponManager = manager;

        foreach (var kind in Catalog.MeleeWeapons) manager.weapons.Add(MeleeWeapon(kind));

        BuildMeleeWear(manager);

        var hitEffect = EffectTemplate("ProjectileHit", Effects.ProjectileHit, art.ProjectileHitParticle);
        // The timed weapons are on at load, so their first activation (which leaves them idle) happens
        // now; the loadout's first switch-off 0.01 s later readies them for their next switch-on.
        var indicators = Catalog.TimedWeapons.Select(kind => Indicator(kind.IndicatorName, kind.CountdownName, kind.Icon(art))).ToArray();
        for (int i = 0; i < indicators.Length; i++)
            manager.rangedWeapons.Add(Catalog.TimedWeapons[i] switch
            {
                ThrowerKind thrower => Thrower(thrower, hitEffect, indicators[i]),
                SweeperKind sweeper => Sweeper(sweeper, indicators[i]),
                var other => throw new InvalidOperationException("a timed weapon of no known kind: " + other.ObjectName),
            });

        // Nothing in the scene carries the tags "pickup_Dagger", "pickup_Sword" or "pickup_Axe", and this
        // object has no collider: those switches would turn drop list entries off, and a copy of an entry
        // that is off starts off, so crates would go on dropping invisible, dead pickups.
        var pickupManagerObject = engine.CreateObject("PickUpManager");
        pickupManagerObject.tag = Tags.PickUpManager;
        var pickups = pickupManagerObject.AddComponent<PickupManager>();
        var sparkle = EffectTemplate("PickupSparkle", Effects.PickupSparkle, art.PickupSparkle);
        pickups.items = new List<GameObject>();
        foreach (var entry in Catalog.DropList) pickups.items.Add(PickupTemplate(entry, sparkle));

        var crates = engine.CreateObject("Crates");
        for (int i = 0; i < CratePositions.Length; i++)
        {
            var p = CratePositions[i];
            var crate = crates.CreateChild("Crate", new Vector3(p.X, p.Y, 0));
            crate.tag = Tags.Box;
            crate.layer = Layers.Box;
            Sprite(crate, art.Crate);
            crate.AddComponent<BoxCollider2D>().size = art.Crate.WorldSize * 0.9f;
            var shadow = crate.AddComponent<ShadowCaster2D>();
            shadow.size = new Vector2(1.1f, 0.4f);
            shadow.offset = new Vector2(0, -0.5f);
            crate.AddComponent<SpriteShatter>();
            crate.AddComponent<Crate>().crateBreak = sounds.CrateBreak;
        }
    }

    private GameObject MeleeWeapon(MeleeWeaponKind kind)
    {
        // On at load like every weapon, so each one's first activation has run before the loadout
        // switches it off and the first pickup reactivates it.
        var sprite = kind.Art(art);
        var stats = kind.Stats;
        var go = playerObject.CreateChild(kind.ObjectName);
        go.tag = Tags.Weapon;
        go.layer = Layers.Weapon;
        Sprite(go, sprite);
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
            var ghost = Sprite(go.CreateChild("Ghost"), sprite);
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
    private static TransformKey OrbitKey(float time, float angleDeg, float radius, float twist = 0f)
    {
        float a = angleDeg * MathF.PI / 180f;
        return new TransformKey(time, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, angleDeg - 90f + twist);
    }

    private static LegacyAnimationClip Orbit(string name, float seconds, Func<float, TransformKey> poseAt, params AnimationEvent[] events)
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

    // ---- timed weapons ----

    private GameObject Thrower(ThrowerKind kind, GameObject hitEffect, (GameObject indicator, Text countdown) ui)
    {
        var go = playerObject.CreateChild(kind.ObjectName, kind.Offset);
        Sprite(go, kind.Art(art));
        var thrower = kind.AddTo(go);
        thrower.Projectile = ProjectileTemplate(kind.ProjectileName, kind.ProjectileArt(art), kind.ProjectileSpeed, kind.ProjectileLife, hitEffect);
        thrower.shotPoint = go.CreateChild("ShotPoint", new Vector3(0, kind.ShotPointHeight, 0)).transform;
        thrower.projectileThrow = kind.ThrowSound(sounds);
        thrower.startTimeBetweenShots = kind.Interval;
        (thrower.Indicator, thrower.timeRemainingText) = ui;
        return go;
    }

    private GameObject Sweeper(SweeperKind kind, (GameObject indicator, Text countdown) ui)
    {
        var go = playerObject.CreateChild(kind.ObjectName);
        var sprite = kind.Art(art);
        Sprite(go, sprite);
        var anim = go.AddComponent<LegacyAnimation>();
        float seconds = kind.SweepSeconds;
        anim.AddClip(Orbit(kind.SweepClip, seconds, u => OrbitKey(u * seconds, 90f - 360f * u, 0.45f)));
        var weapon = kind.AddTo(go);
        weapon.firePoint = go.CreateChild("FirePoint", new Vector3(0, TipHeight(sprite), 0)).transform;
        weapon.EffectTemplate = kind.Effect == SweepEffect.IceBeam ? BeamTemplate() : FlameTemplate();
        weapon.StartSound = kind.StartSound(sounds);
        weapon.WeaponObject = go;
        (weapon.Indicator, weapon.timeRemainingText) = ui;
        return go;
    }

    private static float TipHeight(Sprite s) => s.WorldSize.Y * (1f - s.Pivot.Y);

    private GameObject ProjectileTemplate(string name, Sprite sprite, float speed, float life, GameObject hitEffect)
    {
        var t = engine.CreateTemplate(name);
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        Sprite(t, sprite);
        var c = t.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.25f;
        var p = t.AddComponent<Projectile>();
        p.speed = speed;
        p.lifeTime = life;
        p.destroyEffect = hitEffect;
        return t;
    }

    private GameObject BeamTemplate()
    {
        var t = engine.CreateTemplate("IceBeam");
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        var sr = Sprite(t, art.IceBeam);
        sr.drawSize = new Vector2(BeamWidth, BeamLength);
        sr.additive = true;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(BeamWidth * 0.8f, BeamLength);
        box.offset = new Vector2(0, BeamLength / 2);
        var glow = t.CreateChild("Glow", new Vector3(0, BeamLength / 2, 0)).AddComponent<PointLight2D>();
        glow.color = new Color(0.55f, 0.85f, 1f, 1f);
        glow.intensity = 0.5f;
        glow.outerRadius = 2f;
        return t;
    }

    private GameObject FlameTemplate()
    {
        var t = engine.CreateTemplate("Flame");
        t.tag = Tags.RangedWeapon;
        t.layer = Layers.Projectile;
        t.transform.localScale = new Vector3(FlameScale, FlameScale, 1);
        var sr = Sprite(t, art.Flame.Frames[0]);
        sr.sortingOrder = 2;
        var animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimationSet("Flame", art.Flame);
        animator.currentState = art.Flame.Name;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var size = art.Flame.Frames[0].WorldSize;
        box.size = new Vector2(size.X * 0.7f, size.Y * 0.9f);
        box.offset = new Vector2(0, size.Y * 0.5f);
        var glow = t.AddComponent<PointLight2D>();
        glow.color = new Color(1f, 0.6f, 0.2f, 1f);
        glow.intensity = 0.6f;
        glow.outerRadius = 2.5f;
        return t;
    }

    /// <summary>Pips of the HUD's melee wear row, and their size and gap in reference pixels.</summary>
    public const int MeleeWearPips = 10;
    public static readonly Vector2 MeleeWearPipSize = new(9, 14);
    public const float MeleeWearPipGap = 3;
    /// <summary>Lit, worn (at the red tint's durability) and spent pips: told apart by lightness as well as hue.</summary>
    public static readonly Color MeleeWearFull = Color.Hex("#f2efe6"), MeleeWearWorn = Color.Hex("#f08c32"),
        MeleeWearEmpty = new(0.1f, 0.08f, 0.15f, 0.75f), MeleeWearWarn = Color.Hex("#ff3b3b");
    /// <summary>Hits before the blade breaks at which its pips flash and the warning sounds.</summary>
    public const int MeleeWarnHits = 3;

    /// <summary>The melee weapon in hand and its wear, bottom right (the timed weapons use the bottom left).</summary>
    private void BuildMeleeWear(WeaponManager manager)
    {
        var anchor = new Vector2(1f, 1f);
        var root = hudCanvas.CreateChild("MeleeWear");
        var wear = root.AddComponent<Ui.MeleeWearDisplay>();
        wear.weaponManager = manager;
        float rowWidth = MeleeWearPips * (MeleeWearPipSize.X + MeleeWearPipGap) - MeleeWearPipGap;
        wear.icon = UiFactory.Picture(root, "MeleeWearIcon", art.Sword, anchor, new Vector2(-24 - rowWidth / 2, -64), new Vector2(56, 56));
        for (int i = 0; i < MeleeWearPips; i++)
        {
            var pip = root.CreateChild("MeleeWearPip" + i).AddComponent<Image>();
            float x = -24 - rowWidth + MeleeWearPipSize.X / 2 + i * (MeleeWearPipSize.X + MeleeWearPipGap);
            pip.Place(anchor, new Vector2(x, -22), MeleeWearPipSize);
            wear.pips.Add(pip);
        }
        wear.fullColor = MeleeWearFull;
        wear.wornColor = MeleeWearWorn;
        wear.emptyColor = MeleeWearEmpty;
        wear.wornAt = Weapon.RedTintDurability;
        wear.warnAt = MeleeWarnHits;
        wear.warnColor = MeleeWearWarn;
        wear.warningSound = sounds.BladeWarning;
        var tough = UiFactory.Label(root, "ToughBladeText", "TOUGH BLADE", new LabelStyle(16) { Color = UiFactory.AccentColor }, new UiRect(anchor, new Vector2(-24 - rowWidth / 2, -106), new Vector2(rowWidth + 20, 22)));
        wear.toughBadge = tough.gameObject;
    }

    /// <summary>
    /// An indicator icon and its countdown text in the bottom-left corner. All four share the spot: a
    /// pickup switches every other weapon off, so only one timed weapon runs at a time.
    /// </summary>
    private (GameObject indicator, Text countdown) Indicator(string name, string textName, Sprite icon)
    {
        var anchor = new Vector2(0f, 1f);
        const float x = 24;
        var img = UiFactory.Picture(hudCanvas, name, icon, anchor, new Vector2(x, -24), new Vector2(64, 64));
        var text = UiFactory.Label(hudCanvas, textName, "", new LabelStyle(40) { Align = TextAlign.Left, Color = UiFactory.AccentColor }, new UiRect(anchor, new Vector2(x + 72, -30), new Vector2(64, 52)));
        img.gameObject.SetActive(false);
        return (img.gameObject, text);
    }

    // ---- pickups and effects ----

    private GameObject PickupTemplate(PickupEntry entry, GameObject sparkle)
    {
        var t = engine.CreateTemplate(entry.Name);
        t.layer = Layers.Pickup;
        // On the floor, below the player, never over it.
        Sprite(t, entry.Art(art)).sortingOrder = PickupSortingOrder;
        var c = t.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = PickupRadius;
        var p = t.AddComponent<PickUp>();
        p.weaponNumber = entry.Kind;
        p.pickupParticleFX = sparkle;
        p.pickupSoundFX = sounds.Pickup;
        return t;
    }

    /// <summary>A template holding one particle effect.</summary>
    private GameObject EffectTemplate(string name, ParticlePreset preset, Sprite sprite)
    {
        var t = engine.CreateTemplate(name);
        Particles(t, preset, sprite);
        return t;
    }

    private static SpriteRenderer Sprite(GameObject go, Sprite sprite)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }
}
