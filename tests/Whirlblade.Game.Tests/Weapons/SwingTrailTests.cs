/*
 * Checks the fading copies of a blade that trail behind it on its orbit. The blade hangs under a
 * holder, and the ghosts must repeat its earlier poses relative to that holder, then disappear
 * once the blade shatters.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Weapons;
using static Whirlblade.Game.Tests.Weapons.WeaponsFixture;

namespace Whirlblade.Game.Tests.Weapons;

public class SwingTrailTests
{
    [Fact]
    public void Ghosts_show_the_blade_where_it_was_on_its_orbit_and_vanish_while_it_is_broken()
    {
        GameObject blade = null!, holder = null!;
        SwingTrail trail = null!;
        using var h = World(e =>
        {
            holder = e.CreateObject("Holder");
            blade = holder.CreateChild("Blade");
            blade.AddComponent<SpriteRenderer>().sprite = GameArt.Shared.Sword;
            // One full turn in one second is 6 degrees a frame at 60 frames a second, at a
            // distance of 1 from the holder.
            blade.AddComponent<LegacyAnimation>().AddClip(new LegacyAnimationClip("Spin", 1f, new[]
            {
                new TransformKey(0, new Vector2(1, 0), 0), new TransformKey(1, new Vector2(1, 0), 360),
            }));
            blade.AddComponent<SpriteShatter>();
            trail = blade.AddComponent<SwingTrail>();
            trail.framesApart = 1;
            for (int i = 0; i < 2; i++) trail.ghosts.Add(blade.CreateChild("Ghost").AddComponent<SpriteRenderer>());
        });
        h.Step(5);
        // Two steps follow, so the blade ends at before + 12 and the nearest ghost, one frame
        // behind, at before + 6.
        float before = blade.transform.rotation;
        h.Step();
        holder.transform.position = new Vector3(5, 0, 0); // walking carries the trail along instead of smearing it
        h.Step();
        var near = trail.ghosts[0];
        Assert.True(near.enabled);
        Assert.Equal(before + 6f, near.transform.rotation, 2); // one frame behind the blade, which turns 6 degrees a frame
        // The holder's new x plus the blade's offset of 1, although the ghost's pose dates from
        // before the move.
        Assert.Equal(5f + 1f, near.transform.position.X, 3);
        Assert.True(near.color.a > trail.ghosts[1].color.a);

        blade.GetComponent<SpriteShatter>()!.Shatter();
        h.Step();
        Assert.All(trail.ghosts, g => Assert.False(g.enabled));
    }
}
