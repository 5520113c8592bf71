using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>The pickup manager with a template per entry of the drop list, and the crates that drop them.</summary>
public static class PickupsBuilder
{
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

    internal static void Build(PlayKit kit)
    {
        var (engine, art, sounds) = kit;
        // Nothing in the scene carries the tags "pickup_Dagger", "pickup_Sword" or "pickup_Axe", and this
        // object has no collider: those switches would turn drop list entries off, and a copy of an entry
        // that is off starts off, so crates would go on dropping invisible, dead pickups.
        var pickupManagerObject = engine.CreateObject("PickUpManager");
        pickupManagerObject.tag = Tags.PickUpManager;
        var pickups = pickupManagerObject.AddComponent<PickupManager>();
        var sparkle = kit.EffectTemplate("PickupSparkle", Effects.PickupSparkle, art.PickupSparkle);
        pickups.items = new List<GameObject>();
        foreach (var entry in Catalog.DropList) pickups.items.Add(PickupTemplate(kit, entry, sparkle));

        var crates = engine.CreateObject("Crates");
        for (int i = 0; i < CratePositions.Length; i++)
        {
            var p = CratePositions[i];
            var crate = crates.CreateChild("Crate", new Vector3(p.X, p.Y, 0));
            crate.tag = Tags.Box;
            crate.layer = Layers.Box;
            PlayKit.Sprite(crate, art.Crate);
            crate.AddComponent<BoxCollider2D>().size = art.Crate.WorldSize * 0.9f;
            var shadow = crate.AddComponent<ShadowCaster2D>();
            shadow.size = new Vector2(1.1f, 0.4f);
            shadow.offset = new Vector2(0, -0.5f);
            crate.AddComponent<SpriteShatter>();
            crate.AddComponent<Crate>().crateBreak = sounds.CrateBreak;
        }
    }

    private static GameObject PickupTemplate(PlayKit kit, PickupEntry entry, GameObject sparkle)
    {
        var t = kit.Engine.CreateTemplate(entry.Name);
        t.layer = Layers.Pickup;
        // On the floor, below the player, never over it.
        PlayKit.Sprite(t, entry.Art(kit.Art)).sortingOrder = PickupSortingOrder;
        var c = t.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = PickupRadius;
        var p = t.AddComponent<PickUp>();
        p.weaponNumber = entry.Kind;
        p.pickupParticleFX = sparkle;
        p.pickupSoundFX = kit.Sounds.Pickup;
        return t;
    }
}
