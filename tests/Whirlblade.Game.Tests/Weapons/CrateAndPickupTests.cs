/*
 * Checks the way from a closed crate to an equipped weapon: what opens a crate, what it drops,
 * when it stands whole again, and which contact collects a pickup. The crate tests build a small
 * world holding just the parts they need, while the pickup tests run in the full play scene and
 * place copies with Spawn. Time limits are tested from both sides, a little before and a little
 * after the moment.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;
using static Whirlblade.Game.Tests.Weapons.WeaponsFixture;

namespace Whirlblade.Game.Tests.Weapons;

public class CrateAndPickupTests
{
    /// <summary>
    /// Finds drops by name, which works because the test world names its drop templates Item0 to
    /// Item8.
    /// </summary>
    private static int Drops(GameHarness h) => h.Engine.AllObjects.Count(o => o.IsAlive && o.name.StartsWith("Item", StringComparison.Ordinal));

    [Fact]
    public void Two_weapons_in_one_step_open_a_crate_once_and_it_stands_whole_again_after_15_s()
    {
        // Filled in by the callback below, which has run by the time World returns.
        Crate crate = null!;
        GameObject melee = null!, ranged = null!;
        using var h = World(e =>
        {
            var manager = e.CreateObject("PickUpManager");
            manager.tag = "PickUpManager";
            // Each template carries its index in its name, so the dropped object shows which index
            // was chosen.
            manager.AddComponent<PickupManager>().items = Enumerable.Range(0, 9).Select(i => e.CreateTemplate("Item" + i)).ToList();
            var go = e.CreateObject("Crate");
            go.tag = "Box";
            go.AddComponent<SpriteRenderer>().sprite = GameArt.Shared.Crate;
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<ShadowCaster2D>();
            go.AddComponent<SpriteShatter>();
            crate = go.AddComponent<Crate>();
            crate.crateBreak = GameSounds.Shared.CrateBreak;
            melee = Toucher(e, "Sword", "Weapon");
            ranged = Toucher(e, "Beam", "RangedWeapon");
        });
        Assert.Contains("False", h.Log);
        var box = crate.GetComponent<BoxCollider2D>()!;
        var shadow = crate.GetComponent<ShadowCaster2D>()!;
        var shatter = crate.GetComponent<SpriteShatter>()!;

        // Both are switched on before the step so that their contacts begin together. A crate that
        // did not remember being opened would drop twice.
        melee.SetActive(true);
        ranged.SetActive(true);
        h.Step(2);
        Assert.Equal(1, Drops(h));
        Assert.True(crate.hasSpawned);
        Assert.False(box.enabled);
        Assert.False(shadow.castsShadows);
        Assert.True(shatter.isShattered);
        Assert.Single(h.SoundsPlayed, GameSounds.Shared.CrateBreak.Name);
        Assert.Equal(crate.dropNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Log[^1]);
        // The logged number, put through ChooseDrop again with the same store, must lead to the
        // item that was dropped.
        Assert.Equal(Crate.ChooseDrop(crate.dropNumber, h.Prefs, 0), crate.dropItem);
        var item = h.Engine.AllObjects.Single(o => o.IsAlive && o.name.StartsWith("Item", StringComparison.Ordinal));
        Assert.Equal("Item" + crate.dropItem, item.name);
        // Left on, the weapons could open the crate again as soon as it is whole, and the checks
        // after 15 s would fail.
        melee.SetActive(false);
        ranged.SetActive(false);

        // 14.8 s plus the two steps is still short of 15 s; the next 0.3 s goes past it.
        h.StepSeconds(14.8f);
        Assert.True(shatter.isShattered);
        h.StepSeconds(0.3f);
        Assert.False(shatter.isShattered);
        Assert.False(crate.hasSpawned);
        Assert.True(box.enabled);
        Assert.True(shadow.castsShadows);

        // Whole again must also mean it can be opened again. The templates are bare objects
        // without a PickUp, so the first drop has not expired and the count reaches 2.
        Touch(h, melee);
        Assert.Equal(2, Drops(h));
    }

    [Fact]
    public void A_crate_an_explosion_opened_by_name_stands_whole_again_with_its_shadow()
    {
        Crate crate = null!;
        using var h = World(e =>
        {
            var go = e.CreateObject("Crate");
            go.tag = "Box";
            go.AddComponent<SpriteRenderer>().sprite = GameArt.Shared.Crate;
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<ShadowCaster2D>();
            go.AddComponent<SpriteShatter>();
            crate = go.AddComponent<Crate>();
        });
        // What an explosion does: open by name, then switch the collision area and the shadow caster off itself.
        Assert.True(crate.gameObject.SendMessage(nameof(Crate.OpenCrate)));
        var box = crate.GetComponent<BoxCollider2D>()!;
        var shadow = crate.GetComponent<ShadowCaster2D>()!;
        box.enabled = false;
        shadow.enabled = false;
        // Opened by name, the crate shatters without marking a drop as spawned, so its return must
        // not depend on that flag.
        Assert.False(crate.hasSpawned);
        Assert.True(crate.GetComponent<SpriteShatter>()!.isShattered);

        h.StepSeconds(15.1f);
        Assert.False(crate.GetComponent<SpriteShatter>()!.isShattered);
        Assert.True(box.enabled);
        // Both switches count: the component was disabled from outside, and the crate has its own
        // castsShadows flag.
        Assert.True(shadow.enabled && shadow.castsShadows);
    }

    // ---- pickups, in the play scene ----

    private static GameObject Spawn(GameHarness h, int weaponNumber, Vector3 at)
    {
        var items = h.Engine.FindWithTag("PickUpManager")!.GetComponent<PickupManager>()!.items;
        // The first entry is copied whatever the weapon; the number set below decides what the
        // pickup gives.
        var copy = h.Engine.Instantiate(items[0], at, 0);
        copy.GetComponent<PickUp>()!.weaponNumber = weaponNumber;
        return copy;
    }

    private static GameHarness StartedPlayScene()
    {
        var h = WeaponsFixture.PlayScene();
        h.Step(2); // the run starts with the sword
        return h;
    }

    /// <summary>
    /// Lists the active weapons in this fixed order, joined by spaces, so one string shows both
    /// what is on and that nothing else is. It covers the timed weapons as well as the blades.
    /// </summary>
    private static string MeleeOn(GameHarness h) =>
        string.Join(" ",
            new[] { "Dagger", "Sword", "Axe", "Baguette", "ThrowingDagger", "Shuriken", "Staff", "Flamethrower" }.Where(n => h.FindAny(n).activeSelf));

    [Fact]
    public void A_pickup_is_collected_only_by_a_contact_that_begins_after_its_first_03_s()
    {
        using var h = StartedPlayScene();
        var player = h.Find("Player").transform.position;
        var under = Spawn(h, 0, player); // the player stands on it from the start
        var early = Spawn(h, 0, player + new Vector3(3, 0, 0));
        h.StepSeconds(0.2f);
        early.transform.position = player; // contact begins at 0.2 s
        h.StepSeconds(0.5f);
        // Both contacts began inside the first 0.3 s and lasted beyond it. Staying in touch is not
        // enough: the contact has to begin later.
        Assert.True(under != null && early != null, "no pickup was collected");
        Assert.Equal("Sword", MeleeOn(h));

        // Two frames apart end the old contact, so moving back counts as a new one.
        under.transform.position = player + new Vector3(3, 0, 0);
        h.Step(2);
        under.transform.position = player; // a fresh contact, 0.7 s after the spawn
        h.Step(3);
        Assert.True(under == null);
        Assert.Equal("Dagger", MeleeOn(h));
        Assert.Contains(GameSounds.Shared.Pickup.Name, h.SoundsPlayed);
        Assert.NotNull(h.Engine.Find("PickupSparkle"));
    }

    [Fact]
    public void A_pickup_nobody_touches_is_gone_after_5_s()
    {
        using var h = StartedPlayScene();
        // Far enough from the player that only time can remove it.
        var p = Spawn(h, 1, new Vector3(8, 8, 0));
        h.StepSeconds(4.9f);
        Assert.True(p != null);
        h.StepSeconds(0.2f);
        Assert.True(p == null);
    }

    /// <summary>
    /// Apart from 3, the numbers 0 to 8 name one weapon each. 3 gives all three blades, and so do
    /// numbers outside that range, such as 9 and -1.
    /// </summary>
    [Theory]
    [InlineData(0, "Dagger")]
    [InlineData(1, "Sword")]
    [InlineData(2, "Axe")]
    [InlineData(3, "Dagger Sword Axe")]
    [InlineData(9, "Dagger Sword Axe")]
    [InlineData(-1, "Dagger Sword Axe")]
    [InlineData(4, "ThrowingDagger")]
    [InlineData(5, "Shuriken")]
    [InlineData(6, "Baguette")]
    [InlineData(7, "Staff")]
    [InlineData(8, "Flamethrower")]
    public void The_pickup_equips_the_weapon_its_number_names(int weaponNumber, string expected)
    {
        using var h = StartedPlayScene();
        var player = h.Find("Player").transform.position;
        var p = Spawn(h, weaponNumber, player + new Vector3(3, 0, 0));
        // Waits just past the 0.3 s in which a contact does not count, with the pickup 3 units
        // away from the player.
        h.StepSeconds(0.35f);
        p.transform.position = player;
        h.Step(3);
        Assert.True(p == null);
        Assert.Equal(expected, MeleeOn(h));
    }
}
