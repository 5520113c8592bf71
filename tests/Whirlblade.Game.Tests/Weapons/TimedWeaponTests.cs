/*
 * Checks the weapons that run for 15 seconds: the dagger thrower, the staff with its beam, the
 * countdown text and a projectile's flight. The thrower and staff tests use the play scene, where
 * Equip starts a run and the following steps throw or beam, count down and update the HUD. The two
 * end differently: a spent thrower stays on and keeps turning, while a spent staff switches itself
 * off.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;
using static Whirlblade.Game.Tests.Weapons.WeaponsFixture;

namespace Whirlblade.Game.Tests.Weapons;

public class TimedWeaponTests
{
    private static GameHarness StartedPlayScene()
    {
        var h = WeaponsFixture.PlayScene();
        h.Step(2); // the loadout has switched the timed weapons off: ready to run
        return h;
    }

    /// <summary>
    /// Counts by name and skips destroyed objects, which AllObjects may still list.
    /// </summary>
    private static int Live(GameHarness h, string name) => h.Engine.AllObjects.Count(o => o.IsAlive && o.name == name);

    [Theory]
    [InlineData(14.6f, "15")]
    [InlineData(0.3f, "0")]
    [InlineData(9.49f, "9")]
    public void The_countdown_shows_the_nearest_whole_second(float seconds, string text) =>
        Assert.Equal(text, CountdownText.Format(seconds));

    [Fact]
    public void A_thrower_throws_in_its_first_frame_counts_down_from_15_and_then_only_turns()
    {
        using var h = StartedPlayScene();
        var thrower = h.Get<ThrowingDagger>("ThrowingDagger");
        var text = h.Get<Text>("DaggerTimeText");
        Assert.Equal("", text.text);

        h.Get<WeaponManager>("Player").Equip(Catalog.ThrowingDaggers);
        // Equip alone shows "0"; the weapon's first frame then writes the real time.
        Assert.Equal("0", text.text);
        Assert.True(h.FindAny("DaggerUI").activeSelf);
        h.Step();
        Assert.Equal(1, Live(h, "ThrowingDaggerProjectile"));
        Assert.Equal(15f, thrower.timeRemaining); // a throwing frame does not count down
        Assert.Equal("15", text.text);
        Assert.Contains(GameSounds.Shared.Throw.Name, h.SoundsPlayed);

        // The limit of 18 s leaves 3 s for the throwing frames, which do not count down.
        h.RunUntil(() => thrower.timeRemaining <= 0, 60 * 18, "the run to end"); // 15 s plus the throwing frames
        Assert.Equal("", text.text);
        Assert.False(h.FindAny("DaggerUI").activeSelf);
        float turned = thrower.transform.localRotation;
        h.StepSeconds(2f); // longer than a projectile lives
        Assert.Equal(0, Live(h, "ThrowingDaggerProjectile"));
        Assert.NotEqual(turned, thrower.transform.localRotation);
        Assert.True(thrower.gameObject.activeSelf);
    }

    [Fact]
    public void A_beam_picked_up_again_mid_run_is_replaced_and_its_run_restarts()
    {
        using var h = StartedPlayScene();
        var manager = h.Get<WeaponManager>("Player");
        var staff = h.Get<Staff>("Staff");
        manager.Equip(Catalog.IceStaff);
        h.Step();
        GameObject? first = staff.beam;
        Assert.True(first != null);
        Assert.Same(staff.firePoint, first!.transform.parent);
        h.StepSeconds(1f);
        Assert.InRange(staff.timeRemaining, 13.9f, 14.1f);

        manager.Equip(Catalog.IceStaff);
        h.Step();
        // The local still holds the reference, so this is true only because a destroyed object
        // compares equal to null. Assert.Null would look at the reference itself.
        Assert.True(first == null, "the old beam is destroyed");
        Assert.True(staff.beam != null);
        // One frame after the second pickup the time is near 15 again, not near the 14 left before
        // it.
        Assert.InRange(staff.timeRemaining, 14.9f, 15f);
        Assert.Equal(2, h.SoundsPlayed.Count(s => s == GameSounds.Shared.BeamStart.Name));
        Assert.Equal(1, Live(h, "IceBeam"));

        h.RunUntil(() => !staff.gameObject.activeSelf, 60 * 16, "the staff to switch itself off");
        // One more frame after the switch-off before the beams are counted.
        h.Step();
        Assert.Equal(0, Live(h, "IceBeam"));
        Assert.False(h.FindAny("StaffUI").activeSelf);
        Assert.Equal("", h.Get<Text>("StaffTimeText").text);
    }

    [Fact]
    public void A_projectile_flies_along_its_up_direction_and_ends_where_its_lifetime_runs_out()
    {
        GameObject template = null!;
        using var h = World(e =>
        {
            template = e.CreateTemplate("Kunai");
            var p = template.AddComponent<Projectile>();
            p.speed = 8f;
            p.lifeTime = 2f;
            p.destroyEffect = e.CreateTemplate("Puff");
        });
        // Turned a quarter to the left, its up direction points along -x.
        h.Engine.Instantiate(template, new Vector3(1, 1, 0), 90f);
        // A little longer than the lifetime of 2 s, so the projectile has ended and left its
        // effect behind.
        h.StepSeconds(2.2f);
        Assert.Equal(0, Live(h, "Kunai"));
        var puff = h.Engine.Find("Puff")!.transform.position;
        // 8 units a second for 2 s is 16 units, so from x = 1 it ends near -15. The margin of 0.3
        // is about two frames of flight.
        Assert.InRange(puff.X, 1 - 16 - 0.3f, 1 - 16 + 0.3f);
        Assert.Equal(1f, puff.Y, 3);
    }
}
