/*
 * Checks how LegacyAnimation plays clips on an object's local transform and sends their timed
 * events. Orbit builds the clip and World puts it on a child of an offset parent, beside a
 * SwingCounter that counts the events it receives. Tests set speed or default state before the
 * first frame, step a known number of 1/60 s frames, and compare the pose or counts with the clip
 * time reached.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class LegacyAnimationTests
{
    /// <summary>Counts the animation moments it receives by name.</summary>
    private sealed class SwingCounter : Component
    {
        public int swings, starts;
        public SwingCounter()
        {
            // These names must match the event names in the Orbit clip, since an event finds its
            // receiver by name.
            RegisterOperation("Swing", () => swings++);
            RegisterOperation("Begin", () => starts++);
        }
    }

    // A quarter orbit of radius 2 per second, then back; events at the loop start and half way.
    private static LegacyAnimationClip Orbit(string name = "Orbit", bool loop = true) => new(name, 1f,
        new[]
        {
            new TransformKey(0f, new Vector2(2, 0), 0f),
            new TransformKey(0.5f, new Vector2(0, 2), 90f),
            new TransformKey(1f, new Vector2(2, 0), 360f),
        },
        new[] { new AnimationEvent(0f, "Begin"), new AnimationEvent(0.5f, "Swing") },
        loop);

    /// <summary>
    /// Orbit is added first and is the clip that plays unless setUp chooses another. setUp runs
    /// after the clips are added, so it can reach their states by name. The world is returned
    /// undisposed, and each caller must dispose it.
    /// </summary>
    private static (TestWorld world, GameObject blade) World(Action<LegacyAnimation>? setUp = null)
    {
        GameObject blade = null!;
        var w = new TestWorld(e =>
        {
            var holder = e.CreateObject("Holder");
            holder.transform.localPosition = new Vector3(10, 0, 0);
            blade = holder.CreateChild("Blade");
            var anim = blade.AddComponent<LegacyAnimation>();
            anim.AddClip(Orbit());
            anim.AddClip(Orbit("Other"));
            blade.AddComponent<SwingCounter>();
            setUp?.Invoke(anim);
        });
        return (w, blade);
    }

    [Fact]
    public void The_clip_moves_the_local_transform_between_keys_and_so_orbits_the_parent()
    {
        var (w, blade) = World();
        using var _ = w;
        w.Step(15); // a quarter second of clip time: half way from the first key to the second
        var t = blade.transform;
        // Position is blended in a straight line from (2, 0) to (0, 2), giving (1, 1) half way; a
        // true arc would give about 1.41 on both axes.
        Assert.Equal(1f, t.localPosition.X, 3);
        Assert.Equal(1f, t.localPosition.Y, 3);
        Assert.Equal(45f, t.localRotation, 2);
        Assert.Equal(11f, t.position.X, 3); // the parent carries the orbit
    }

    /// <summary>
    /// At speed 2 the clip covers 3.67 s, passing its start at 0, 1, 2 and 3 and its middle four
    /// times. Running backwards crosses the same moments in reverse. At speed 0 not even the event
    /// at time 0 fires.
    /// </summary>
    [Theory]
    // 110 frames = 1.83 s: the loop start is passed at 0 and 1 s, the half-way moment at 0.5 and 1.5 s
    [InlineData(1f, 2, 2)]
    [InlineData(2f, 4, 4)]
    [InlineData(-1f, 2, 2)]
    [InlineData(0f, 0, 0)]
    public void Events_fire_once_per_pass_at_the_state_speed_in_either_direction(float speed, int begins, int swings)
    {
        var (w, blade) = World(a => a["Orbit"]!.speed = speed);
        using var _ = w;
        w.Step(110);
        var counter = blade.GetComponent<SwingCounter>()!;
        Assert.Equal(begins, counter.starts);
        Assert.Equal(swings, counter.swings);
    }

    [Fact]
    public void Speed_belongs_to_the_named_state_and_each_copy_has_its_own()
    {
        GameObject template = null!;
        using var w = new TestWorld(e =>
        {
            template = e.CreateTemplate("Blade");
            var anim = template.AddComponent<LegacyAnimation>();
            anim.AddClip(Orbit());
            anim.AddClip(Orbit("Other"));
        });
        var copy = w.Engine.Instantiate(template, Vector3.Zero, 0);
        var copyAnim = copy.GetComponent<LegacyAnimation>()!;
        copyAnim["Orbit"]!.speed = 3f;

        Assert.Equal(1f, copyAnim["Other"]!.speed);
        // Changing the copy must not reach back into the template, or later copies would start
        // with the changed speed.
        Assert.Equal(1f, template.GetComponent<LegacyAnimation>()!["Orbit"]!.speed);
        Assert.Null(copyAnim["Missing"]);

        w.Step(5); // 5/60 s at speed 3 = a quarter of the clip
        Assert.Equal(45f, copy.transform.localRotation, 2);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_stops()
    {
        var (w, blade) = World(a =>
        {
            a.AddClip(Orbit("Once", loop: false));
            // Without this the first clip added, the looping Orbit, would play instead.
            a.defaultState = "Once";
        });
        using var _ = w;
        // 90 frames are 1.5 s, half a second beyond the end of the clip.
        w.Step(90);
        var anim = blade.GetComponent<LegacyAnimation>()!;
        Assert.False(anim.isPlaying);
        // The angle stays at 360 and is not wrapped to 0; a looping clip would be at its middle
        // key, 90, by now.
        Assert.Equal(360f, blade.transform.localRotation, 3);
        Assert.Equal(1, blade.GetComponent<SwingCounter>()!.swings);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        using var w = new TestWorld(e =>
        {
            var anim = e.CreateObject("Lonely").AddComponent<LegacyAnimation>();
            anim.AddClip(Orbit());
        });
        // 130 frames are about 2.17 s, so Swing comes up at 0.5 and 1.5 s. Two passes with one
        // matching log line show that the repeat is not reported.
        w.Step(130);
        Assert.Single(w.Engine.Log.Lines, l => l.Contains("Swing") && l.Contains("no receiver"));
    }
}
