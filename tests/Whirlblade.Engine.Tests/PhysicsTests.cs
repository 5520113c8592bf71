/*
 * Checks 2D trigger contacts and the push out of solid colliders by stepping a world and reading
 * what the physics did. Contacts components write each trigger callback into a list, and
 * TwoTriggers sets up the pair of circles that most tests move, switch off, destroy or put on
 * other layers. Physics has its own step, longer than a frame, so a single frame can pass without
 * one; the tests therefore step at least two frames before they look for a change.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Records the callbacks in the order they arrive, each with the name of the other object, so a
    /// test can check both the order and the partner.
    /// </summary>
    private sealed class Contacts : Component
    {
        public readonly List<string> events = new();
        protected internal override void OnTriggerEnter(Collider2D other) => events.Add("enter " + other.name);
        protected internal override void OnTriggerStay(Collider2D other) => events.Add("stay " + other.name);
        protected internal override void OnTriggerExit(Collider2D other) => events.Add("exit " + other.name);
    }

    /// <summary>
    /// Only A's collider is a trigger; that is enough for both objects to be told. With radius 0.5
    /// each, the circles overlap while bx is below 1.
    /// </summary>
    private static (TestWorld w, Contacts a, Contacts b, CircleCollider2D bc) TwoTriggers(float bx)
    {
        Contacts? a = null, b = null;
        CircleCollider2D? bcol = null;
        var w = new TestWorld(e =>
        {
            var ga = e.CreateObject("A");
            ga.AddComponent<CircleCollider2D>().isTrigger = true;
            a = ga.AddComponent<Contacts>();
            var gb = e.CreateObject("B");
            gb.transform.localPosition = new Vector3(bx, 0, 0);
            bcol = gb.AddComponent<CircleCollider2D>();
            b = gb.AddComponent<Contacts>();
        });
        return (w, a!, b!, bcol!);
    }

    [Fact]
    public void Overlap_begins_stays_and_ends_for_both_objects()
    {
        var (w, a, b, _) = TwoTriggers(0.5f);
        using var _w = w;
        w.Step(3); // 3 frames = 0.05 s: two physics steps
        Assert.Equal(new[] { "enter B", "stay B" }, a.events);
        Assert.Equal(new[] { "enter A", "stay A" }, b.events);
        // Five units apart is far beyond the two radii together, so the next physics step ends the
        // contact.
        b.transform.position = new Vector3(5, 0, 0);
        w.Step(2);
        Assert.Equal("exit B", a.events.Last());
        Assert.Equal("exit A", b.events.Last());
    }

    [Fact]
    public void Switching_a_collider_off_mid_contact_ends_the_contact_and_on_again_begins_it()
    {
        var (w, a, _, bc) = TwoTriggers(0.5f);
        using var _w = w;
        w.Step(2);
        bc.enabled = false;
        w.Step(2);
        Assert.Equal("exit B", a.events.Last());
        // Remembers the count after the exit, so that the entry at this index is the first one
        // after switching on again: it must be an enter, not a stay.
        int n = a.events.Count;
        w.Step(2);
        Assert.Equal(n, a.events.Count); // nothing while off
        bc.enabled = true;
        w.Step(2);
        Assert.Equal("enter B", a.events[n]);
    }

    [Fact]
    public void Destroying_one_side_sends_the_other_its_exit()
    {
        var (w, a, b, _) = TwoTriggers(0.5f);
        using var _w = w;
        w.Step(2);
        w.Engine.Destroy(b.gameObject);
        w.Step(3);
        // The exit still carries the name of the object that was destroyed.
        Assert.Equal("exit B", a.events.Last());
    }

    [Fact]
    public void Layers_that_ignore_each_other_never_touch()
    {
        var (w, a, b, _) = TwoTriggers(0.5f);
        using var _w = w;
        // The layers are set before the first step, so no contact has begun that would have to be
        // ended.
        a.gameObject.layer = 3;
        b.gameObject.layer = 3;
        w.Engine.Physics.SetLayerCollision(3, 3, false);
        w.Step(5);
        Assert.Empty(a.events);
    }

    [Fact]
    public void Many_triggers_find_exactly_the_overlapping_pairs()
    {
        // A row of 200 triggers 0.9 apart with radius 0.5: each touches only its neighbours.
        var list = new List<Contacts>();
        using var w = new TestWorld(e =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = e.CreateObject("T" + i);
                // Neighbours are 0.9 apart, under the 1.0 of two radii; the next but one is 1.8
                // away. The tiny y offsets don't change that, so 200 circles in a row make 199
                // pairs.
                go.transform.localPosition = new Vector3(i * 0.9f - 90, (i % 7) * 0.001f, 0);
                go.AddComponent<CircleCollider2D>().isTrigger = true;
                list.Add(go.AddComponent<Contacts>());
            }
        });
        w.Step(2);
        Assert.Equal(199, w.Engine.Physics.ContactCount);
        // The two ends have only one neighbour and are left out.
        Assert.All(list.Skip(1).SkipLast(1), c => Assert.Equal(2, c.events.Count(x => x.StartsWith("enter"))));
    }

    [Fact]
    public void A_body_moved_into_a_wall_is_pushed_back_out()
    {
        Rigidbody2D? rb = null;
        using var w = new TestWorld(e =>
        {
            var wall = e.CreateObject("Wall");
            wall.transform.localPosition = new Vector3(2, 0, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 10);
            var body = e.CreateObject("Body");
            rb = body.AddComponent<Rigidbody2D>();
            body.AddComponent<CircleCollider2D>().radius = 0.25f;
        });
        // The wall spans x from 1.5 to 2.5. Pushed out to the left, a circle of radius 0.25 ends
        // with its centre at 1.5 - 0.25 = 1.25; the range below allows for rounding and a slightly
        // longer push.
        rb!.MovePosition(new Vector2(1.6f, 0)); // centre inside the wall, nearer its left face
        w.Step(2);
        Assert.InRange(rb.position.X, 1.2f, 1.2501f);
    }
}
