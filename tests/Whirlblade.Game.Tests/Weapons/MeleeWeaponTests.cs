/*
 * Checks how contacts wear, tint, speed up, slow down and break a melee weapon, when a quick chain
 * of hits shakes the camera, and what reactivation restores. Nearly all tests build a bare scene
 * through World, whose callback fills the null! locals before World returns, so they can be used
 * right after it. Everything lies at the origin, so a contact starts when another object is
 * switched on and ends when it is switched off, which is what Touch does. The swing sound is
 * checked in the real play scene instead, because it depends on the sword's own animation.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;
using static Whirlblade.Game.Tests.Weapons.WeaponsFixture;

namespace Whirlblade.Game.Tests.Weapons;

public class MeleeWeaponTests
{
    /// <summary>
    /// Parses with the invariant culture, so ".5" reads the same on a machine whose decimal sign is
    /// a comma.
    /// </summary>
    private static float[] Numbers(string s) =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The tint follows the durability held before the contact: from 5 down it is that value
    /// divided by 10. With 10 points, the fifth contact goes from 6 to 5 and stays untinted, and
    /// the sixth goes from 5 to 4 and tints to .5. The breaking contact finds 1 point and leaves it
    /// at 1, so the durability never reads 0 here.
    /// </summary>
    [Theory]
    // asset durability, "DoubleDurability" (-1 absent), durability left after each enemy contact, green/blue tint after each
    [InlineData(10, -1, "9 8 7 6 5 4 3 2 1 1", "1 1 1 1 1 .5 .4 .3 .2 .1")]
    [InlineData(10, 0, "9 8 7 6 5 4 3 2 1 1", "1 1 1 1 1 .5 .4 .3 .2 .1")]
    [InlineData(10, 1, "19 18 17 16 15 14 13 12 11 10 9 8 7 6 5 4 3 2 1 1", "1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 .5 .4 .3 .2 .1")]
    [InlineData(1, -1, "1", ".1")]
    public void Enemy_contacts_wear_the_weapon_tint_it_red_and_the_last_one_breaks_it(int assetDurability, int doubleKey, string durabilities, string tints)
    {
        Weapon weapon = null!;
        GameObject enemy = null!;
        using var h = World(e =>
        {
            CameraAndMusic(e);
            weapon = MeleeWeapon(e, Stats(assetDurability));
            // Created switched off, so no contact exists until the first Touch.
            enemy = Toucher(e, "Enemy", "Enemy");
        }, prefs => { if (doubleKey >= 0) prefs.SetInt(PrefKeys.DoubleDurability, doubleKey); });

        var left = Numbers(durabilities);
        var green = Numbers(tints);
        // The weapon breaks through this component, so the loop can tell from it whether a contact
        // came one too many.
        var shatter = weapon.GetComponent<SpriteShatter>()!;
        // One pass for each listed durability. The tint list must be as long, since both are read
        // with the same index.
        for (int i = 0; i < left.Length; i++)
        {
            // Asserted before the contact, so a weapon that breaks early fails with the number of
            // the contact that should still have found it whole.
            Assert.False(shatter.isShattered, $"broken before contact {i + 1}");
            Touch(h, enemy);
            Assert.Equal((int)left[i], weapon.durability);
            var c = weapon.sprinteRenderer!.color;
            Assert.Equal(green[i], c.g, 4);
            Assert.Equal(green[i], c.b, 4);
            Assert.Equal(1f, c.r);
        }
        Assert.True(shatter.isShattered);
        Assert.True(weapon.gameObject.activeSelf, "still breaking");
        // The switch-off comes 0.3 s after the break. Touch has already used a few frames of that,
        // so these 0.3 s are enough to pass it.
        h.StepSeconds(0.3f);
        Assert.False(weapon.gameObject.activeSelf);
    }

    /// <summary>
    /// An enemy adds 0.25 and a crate takes off boxSlowDown, here 0.5. From -0.5, an enemy gives
    /// -0.25 and a crate then gives -0.75.
    /// </summary>
    [Theory]
    [InlineData(1.9f, "Enemy Enemy", "2.15 2")] // the cap is tested before the step: one overshoot, then back to the cap
    [InlineData(1f, "Box Box Box", ".5 0 -.5")] // crates have no floor: the swing stops, then runs backwards
    [InlineData(-0.5f, "Enemy Box", "-.25 -.75")]
    public void Contacts_step_the_swing_speed(float start, string contacts, string speeds)
    {
        Weapon weapon = null!;
        GameObject enemy = null!, crate = null!;
        using var h = World(e =>
        {
            CameraAndMusic(e);
            // 100 points of durability keep the weapon from breaking during the few contacts, so
            // only the speed matters.
            weapon = MeleeWeapon(e, Stats(100, maxSpeed: 2f, boxSlowDown: 0.5f));
            enemy = Toucher(e, "Enemy", "Enemy");
            crate = Toucher(e, "Crate", "Box", trigger: false);
        });
        weapon.anim!["TestSpin"]!.speed = start;
        var expected = Numbers(speeds);
        var order = contacts.Split(' ');
        for (int i = 0; i < order.Length; i++)
        {
            Touch(h, order[i] == "Enemy" ? enemy : crate);
            Assert.Equal(expected[i], Speed(weapon), 4);
        }
    }

    [Theory]
    [InlineData(12, 1)] // 0.2 s apart: inside the 0.5 s window, three contacts make one shake
    [InlineData(36, 0)] // 0.6 s apart: each window closes before the next contact
    public void A_quick_chain_of_enemy_hits_shakes_the_camera(int framesApart, int shakes)
    {
        Weapon weapon = null!;
        GameObject enemy = null!;
        CameraController cam = null!;
        using var h = World(e =>
        {
            cam = CameraAndMusic(e);
            weapon = MeleeWeapon(e, Stats(100), triggerTimer: 0.5f, triggerEnemyNumber: 3);
            enemy = Toucher(e, "Enemy", "Enemy");
        });
        int seen = 0;
        float last = cam.enemyShakeDuration;
        // Steps one frame and counts a shake when the shake time rises. It runs down between
        // shakes, so only a rise marks a new one, and the small margin ignores rounding.
        void Frame()
        {
            h.Step();
            if (cam.enemyShakeDuration > last + 1e-4f) seen++;
            last = cam.enemyShakeDuration;
        }
        for (int contact = 0; contact < 3; contact++)
        {
            enemy.SetActive(true);
            // Two frames on are enough for one physics step to see the contact. The loop below
            // starts at 2 to count them, so contacts begin exactly framesApart frames apart.
            Frame(); Frame();
            enemy.SetActive(false);
            for (int f = 2; f < framesApart; f++) Frame();
        }
        // One more second lets the last 0.5 s window close, so enemiesHit must be back at 0 in
        // both rows.
        for (int f = 0; f < 60; f++) Frame();
        Assert.Equal(shakes, seen);
        Assert.Equal(0, weapon.enemiesHit);
    }

    [Fact]
    public void Reactivation_makes_a_broken_red_fast_weapon_whole_white_and_fresh()
    {
        Weapon weapon = null!;
        GameObject enemy = null!;
        using var h = World(e =>
        {
            CameraAndMusic(e);
            weapon = MeleeWeapon(e, Stats(3));
            enemy = Toucher(e, "Enemy", "Enemy");
        });
        for (int i = 0; i < 3; i++) Touch(h, enemy);
        // Longer than the 0.3 s between breaking and switching off.
        h.StepSeconds(0.4f);
        Assert.False(weapon.gameObject.activeSelf);
        // A speed other than 1, so the check below proves that reactivation resets it.
        weapon.anim!["TestSpin"]!.speed = 2.3f;

        weapon.gameObject.SetActive(true);
        weapon.ReavtivateWeapon();

        var shatter = weapon.GetComponent<SpriteShatter>()!;
        Assert.False(shatter.isShattered);
        Assert.True(weapon.sprinteRenderer!.enabled);
        Assert.Equal(new Color(255, 255, 255, 255), weapon.sprinteRenderer.color);
        Assert.Equal(1f, Speed(weapon));
        Assert.Equal(3, weapon.durability);
        // The same value as the fixture's default triggerTimer: the hit window is full again.
        Assert.Equal(0.5f, weapon.shakeTrigger);
    }

    [Fact]
    public void A_weapon_reactivated_while_it_is_breaking_stays_on()
    {
        Weapon weapon = null!;
        GameObject enemy = null!;
        using var h = World(e =>
        {
            CameraAndMusic(e);
            weapon = MeleeWeapon(e, Stats(1));
            enemy = Toucher(e, "Enemy", "Enemy");
        });
        Touch(h, enemy); // breaks: the switch-off is due 0.3 s later
        Assert.True(weapon.GetComponent<SpriteShatter>()!.isShattered);
        weapon.ReavtivateWeapon(); // a pickup of the same weapon inside those 0.3 s
        // Runs past the moment the switch-off was due, so one that was still pending would turn
        // the weapon off here.
        h.StepSeconds(0.5f);
        Assert.True(weapon.gameObject.activeSelf);
        Assert.False(weapon.GetComponent<SpriteShatter>()!.isShattered);
    }

    [Fact]
    public void The_swing_animation_plays_the_swing_sound_of_the_weapon()
    {
        using var h = PlayScene();
        // Stopping half way through an orbit keeps a frame of rounding from adding or losing a
        // swing.
        h.StepSeconds(Catalog.Sword.OrbitSeconds * 2.5f); // the sword sounds as each orbit starts: at 0, 1 and 2 orbits
        var swings = h.Engine.Audio.Played.Where(p => p.Clip == Whirlblade.Game.Sound.GameSounds.Shared.SwordSwing.Name).ToList();
        Assert.Equal(3, swings.Count);
        Assert.All(swings, p => Assert.Equal(1f, p.Volume));
    }
}
