/*
 * Checks the camera followers and their shakes, and the code that stops, slows or moves with the
 * clock: hit freeze, slow motion and the orbiting shield. Tests that need the player, walls or
 * menus run in the started play scene, while the pixel grid and shake tests put bare objects in a
 * harness without a scene. A test sets fields or input, advances frames by hand and then reads
 * positions or the time scale, so its numbers depend on how many frames ran. Where a result is
 * counted per physics step, the step is first set to one frame.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests;

public class CameraAndTimeTests
{
    /// <summary>
    /// The value is multiplied by pixelToUnits, rounded, and divided back. At 40, 0.0375 becomes
    /// 1.5, rounds to the even 2 and returns as 0.05, while 0.0125 becomes 0.5 and rounds to 0. At
    /// 16, 0.09375 is also 1.5 cells and gives 2 / 16 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.0125f, 0f)]     // a half goes to the even cell
    [InlineData(40f, 0.0375f, 0.05f)]
    [InlineData(40f, -0.0125f, 0f)]
    [InlineData(16f, 0.03125f, 0f)]
    [InlineData(16f, 0.09375f, 0.125f)]
    [InlineData(16f, 1.01f, 1f)]
    public void The_follow_target_snaps_to_the_pixel_grid(float pixelToUnits, float value, float snapped)
    {
        using var h = new GameHarness(scene: null);
        var cam = h.Engine.CreateObject("Cam").AddComponent<CameraController>();
        cam.pixelToUnits = pixelToUnits;
        Assert.Equal(snapped, cam.RoundToNearestPixel(value), 1e-6f);
    }

    [Theory]
    [InlineData(0.015625f, 0f)]
    [InlineData(0.046875f, 0.0625f)]
    public void The_offset_follower_snaps_to_its_quantise_grid(float x, float snapped)
    {
        using var h = RunCoreFixture.Start();
        var follower = h.Engine.CreateObject("Follower").AddComponent<OrthoSmoothFollow>();
        h.Step(); // first activation: finds the player and sets the offset
        h.Player().player = null; // hold the player where the test puts it
        // Equal x and y let one row check both axes; z is expected to keep its distance of -10.
        h.Find("Player").transform.position = new Vector3(x, x, 0);
        h.Step();
        Assert.Equal(new Vector3(snapped, snapped, -10), follower.transform.position);
    }

    [Fact]
    public void The_offset_follower_clamps_into_its_box()
    {
        using var h = RunCoreFixture.Start();
        var follower = h.Engine.CreateObject("Follower").AddComponent<OrthoSmoothFollow>();
        follower.bounds = true;
        follower.minCameraPos = new Vector3(-1, -1, -20);
        follower.maxCameraPos = new Vector3(1, 1, 0);
        h.Step();
        h.Player().player = null;
        // One axis leaves the box at the top and the other at the bottom: 5 is cut to 1 and -5 to
        // -1. The z limits of -20 and 0 leave -10 as it is.
        h.Find("Player").transform.position = new Vector3(5, -5, 0);
        h.Step();
        Assert.Equal(new Vector3(1, -1, -10), follower.transform.position);
    }

    [Fact]
    public void The_smooth_damp_is_a_critically_damped_spring_that_arrives_without_overshoot()
    {
        // The velocity is carried from call to call by reference. Setting it back to zero between
        // steps would start each step from rest and break the curve.
        var velocity = Vector3.Zero;
        var pos = Vector3.Zero;
        var target = new Vector3(1, 0, 0);
        const float smoothTime = 0.2f, step = 0.02f;
        // Ten steps of 0.02 s make exactly one smoothTime of 0.2 s, the moment at which the closed
        // formula below is easy to evaluate.
        for (int i = 0; i < 10; i++) pos = CameraController.SmoothDamp(pos, target, ref velocity, smoothTime, step);
        // From rest, x(t) = 1 - (1 + wt) e^(-wt) with w = 2 / smoothTime; at t = smoothTime that is 1 - 3/e^2.
        Assert.Equal(1f - 3f * MathF.Exp(-2f), pos.X, 0.01f);
        float last = pos.X;
        // Another 4 s, twenty smooth times. Each step must neither fall back nor pass 1, so an
        // overshoot that later corrects itself would still fail.
        for (int i = 0; i < 200; i++)
        {
            pos = CameraController.SmoothDamp(pos, target, ref velocity, smoothTime, step);
            Assert.True(pos.X >= last && pos.X <= 1f);
            last = pos.X;
        }
        Assert.Equal(1f, pos.X, 1e-4f);
    }

    [Fact]
    public void The_camera_follows_the_player_in_the_scene_but_never_shows_past_the_walls()
    {
        using var h = RunCoreFixture.Start();
        var cam = h.Find("Main Camera");
        h.Input.Hold(Key.D);
        h.StepSeconds(1);
        h.Input.Release(Key.D);
        float playerX = h.Find("Player").transform.position.X;
        Assert.True(playerX > 3f);
        Assert.InRange(cam.transform.position.X, playerX - 1.5f, playerX); // trailing, not left behind
        // With the key up the player stops being driven, and the damped follow gets time to close
        // the gap before the exact comparison.
        h.StepSeconds(1.5f);
        playerX = h.Find("Player").transform.position.X;
        // The resting place is the player's x snapped to the pixel grid, not the raw x, so the
        // expectation goes through the same rounding.
        Assert.Equal(h.Get<CameraController>("Main Camera").RoundToNearestPixel(playerX), cam.transform.position.X, 0.01f);
        Assert.Equal(CameraRigBuilder.CameraDepth, cam.transform.position.Z);

        // Into the top-right corner (right along the middle, then up the wall, clear of the crates): the
        // player reaches the walls, the view stops short of their outer edge.
        h.Input.Hold(Key.D);
        h.StepSeconds(3);
        h.Input.Hold(Key.W);
        h.StepSeconds(3);
        h.Input.Release(Key.D);
        h.Input.Release(Key.W);
        h.StepSeconds(1.5f);
        var player = h.Find("Player").transform.position;
        // The limits apply to the edges of the visible area, not to the camera's centre, so the
        // view bounds are compared with the walls.
        var (min, max) = cam.GetComponent<Camera>()!.ViewBounds();
        Assert.True(player.X > ArenaBuilder.ArenaWidth / 2 - 1 && player.Y > ArenaBuilder.ArenaHeight / 2 - 1.5f, $"player at {player}");
        // The right edge must reach at least the inner face of the wall and stop CameraWallMargin
        // before its outer face. The lower limit also proves that the camera really came into the
        // corner.
        Assert.InRange(max.X, ArenaBuilder.ArenaWidth / 2,
            ArenaBuilder.ArenaWidth / 2 + ArenaBuilder.WallThickness - CameraRigBuilder.CameraWallMargin + 0.01f);
        Assert.InRange(max.Y, ArenaBuilder.ArenaHeight / 2,
            ArenaBuilder.ArenaHeight / 2 + ArenaBuilder.WallThickness - CameraRigBuilder.CameraWallMargin + 0.01f);
        // The opposite edges have left the left and bottom walls, so the view moved rather than
        // simply covering the whole arena.
        Assert.True(min.X > -ArenaBuilder.ArenaWidth / 2 && min.Y > -ArenaBuilder.ArenaHeight / 2);
    }

    [Fact]
    public void A_bomb_shake_and_a_melee_shake_in_one_step_show_the_melee_displacement()
    {
        using var h = new GameHarness(scene: null);
        var view = h.Engine.CreateObject("View");
        var camera = view.AddComponent<Camera>();
        // The shaker sits on its own object, apart from the camera it shakes, so the distance
        // between the two positions can be read as the displacement.
        var shaker = h.Engine.CreateObject("Shaker").AddComponent<CameraController>();
        shaker.main_camera = camera;
        // The two magnitudes lie four powers of ten apart, so the size of the displacement tells
        // which shake was applied.
        shaker.shakeMagnitude = 0.001f;
        shaker.enemyShakeMagnitude = 10f;
        h.Time.fixedDeltaTime = 1f / 60f; // one physics step a frame
        h.Step();
        shaker.TriggerShake();
        shaker.EnemyTriggerShake();
        h.Step();
        float displacement = (shaker.transform.position - view.transform.position).Length();
        // The lower limit of 0.01 is ten times the bomb magnitude, and the upper limit is the
        // melee magnitude itself.
        Assert.InRange(displacement, 0.01f, 10f);
        // Both timers run down although only one shake shows. One step costs half a frame, 0.5 /
        // 60 = 0.00833 s, which leaves about 0.29167 of 0.3.
        Assert.Equal(0.3f - 0.5f / 60f, shaker.shakeDuration, 1e-5f);
        Assert.Equal(0.3f - 0.5f / 60f, shaker.enemyShakeDuration, 1e-5f);

        shaker.TriggerShake(); // a new trigger restarts, it does not add
        Assert.Equal(0.3f, shaker.shakeDuration);
    }

    /// <summary>
    /// A freeze lasts real seconds and gives back the time scale it found; a pause pressed during it
    /// pauses, and the freeze's end leaves the pause standing (it used to set 1 behind the pause panel).
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0.5f, true, 0f)]
    public void A_freeze_stops_time_for_real_seconds_and_gives_back_what_it_found(float scaleBefore, bool pauseDuringIt, float scaleAfter)
    {
        using var h = RunCoreFixture.Start();
        var freeze = h.Get<HitFreeze>("TimeEffects");
        freeze.duration = 0.2f;
        h.Time.timeScale = scaleBefore;
        freeze.Freeze();
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(freeze.isFrozen);
        Assert.Equal(0.2f, freeze.pendingFreezeDuration);

        // Three frames are 0.05 s, well inside the 0.2 s freeze, so the pause is pressed while
        // time is already stopped.
        h.Step(3);
        if (pauseDuringIt)
        {
            h.Input.Tap(Key.Escape);
            h.Step();
            Assert.True(Player.isPaused);
            Assert.True(h.FindAny("PausePanel").activeSelf);
        }
        // Zero in all rows: the freeze is still on, whether or not a pause has joined it.
        Assert.Equal(0f, h.Time.timeScale);
        // Together with the frames before, this passes 0.2 real seconds. Scaled time stands still
        // here, so a freeze counted in it would never end.
        h.StepSeconds(0.25f);
        Assert.False(freeze.isFrozen);
        Assert.Equal(0f, freeze.pendingFreezeDuration);
        Assert.Equal(scaleAfter, h.Time.timeScale, 1e-6f);
        Assert.Equal(pauseDuringIt, Player.isPaused);
        Assert.Equal(pauseDuringIt, h.FindAny("PausePanel").activeSelf);
    }

    [Fact]
    public void A_felt_hit_freezes_the_run_for_a_moment()
    {
        using var h = RunCoreFixture.Start();
        var p = h.Player();
        // Two health leave one after the hit: low enough for the hit to be felt, yet not a killing
        // hit, which would give no invincibility.
        p.maxHealth = p.curHealth = 2;
        p.TakeDamage(1);
        Assert.Equal(0f, h.Time.timeScale);
        h.WaitOutFreeze();
        Assert.True(p.isInvincible);
    }

    [Fact]
    public void Slow_motion_eases_back_to_full_speed_and_leaves_the_physics_step()
    {
        using var h = RunCoreFixture.Start();
        var slow = h.Engine.CreateObject("Slow").AddComponent<TimeManager>();
        slow.slowDownRate = 0.05f;
        slow.slowDownLength = 1f;
        slow.DoSlowmotion();
        Assert.Equal(0.05f, h.Time.timeScale);
        // The physics step shrinks with the scale: 0.05 * 0.02 = 0.001.
        Assert.Equal(0.001f, h.Time.fixedDeltaTime, 1e-7f);

        h.Step();
        float afterOne = h.Time.timeScale;
        Assert.Equal(0.05f + 0.05f / 60f, afterOne, 1e-5f); // scaled frame time: slow at first
        // Each frame adds its own scaled time divided by slowDownLength, so the scale grows in
        // proportion to itself. From 0.05 to 1 that takes about ln 20, or 3 real seconds, at a
        // length of 1, and 5 s leaves room.
        h.StepSeconds(5);
        Assert.Equal(1f, h.Time.timeScale);
        // Only the scale comes back. The physics step stays at the slow-motion value, and this
        // assertion pins that.
        Assert.Equal(0.001f, h.Time.fixedDeltaTime, 1e-7f);

        h.Time.timeScale = 0; // a stopped clock stays stopped
        h.Step(10);
        // The growth is fed by scaled time, so from a scale of zero there is nothing to add.
        Assert.Equal(0f, h.Time.timeScale);
    }

    [Fact]
    public void The_shield_orbits_the_player_by_a_fixed_angle_per_physics_step()
    {
        using var h = RunCoreFixture.Start(p => p.SetInt(PrefKeys.ShieldStatus, 1));
        h.Time.fixedDeltaTime = 1f / 60f; // one physics step a frame
        h.Step();
        var shield = h.FindAny("Shield");
        var orbit = shield.GetComponent<ShieldRotation>()!;
        // Read once, which is enough because no key is held and the player stays in place during
        // the measurement.
        var centre = h.Find("Player").transform.position;
        // Atan2 gives angles from -180 to 180 degrees, so the sum below holds only while the three
        // steps do not cross that seam.
        float Angle() { var d = shield.transform.position - centre; return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI; }
        float before = Angle();
        float radius = (shield.transform.position - centre).Length();
        h.Step(3);
        Assert.Equal(before + 3 * orbit.speed, Angle(), 0.01f);
        // An unchanged radius shows that the shield turns about the player and does not drift in
        // or out.
        Assert.Equal(radius, (shield.transform.position - centre).Length(), 1e-4f);
    }
}
