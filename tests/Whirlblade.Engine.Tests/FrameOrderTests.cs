/*
 * Checks the order in which component callbacks run, and how objects wake, are searched for,
 * copied and destroyed. Each test builds its scene in the callback passed to TestWorld, advances
 * whole frames with Step, and compares the entries its Recorder components wrote to a Journal. The
 * journal belongs to the test and keeps growing, so a test either clears it between phases or
 * expects the earlier entries again.
 */
using System.Collections;
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_callbacks_in_the_documented_order()
    {
        var log = new Journal();
        using var w = new TestWorld(e =>
        {
            // The journal and label are set only after AddComponent returns, yet A.Awake is
            // expected in the journal, so Awake must wait until the scene callback has finished.
            var a = e.CreateObject("A").AddComponent<Recorder>();
            a.log = log; a.label = "A";
        });
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, log);
        log.Clear();
        w.Step(2); // 2/60 s: the first frame has no physics step yet (0.0167 < 0.02), the second has one
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, log);
    }

    [Fact]
    public void A_copy_spawned_during_update_starts_next_frame_and_destroy_happens_at_frame_end()
    {
        var log = new Journal();
        GameObject? template = null;
        GameObject? spawned = null;
        using var w = new TestWorld(e =>
        {
            template = e.CreateTemplate("T");
            var t = template.AddComponent<Recorder>();
            t.label = "T"; t.log = log;
            var spawner = e.CreateObject("S").AddComponent<Recorder>();
            // The spawner writes to a journal of its own; in the shared one its entries would
            // break the checks that expect only T.
            spawner.log = new Journal();
            spawner.onUpdate = r =>
            {
                // Frame 2 is the last frame of Step(2), so the copy gets no later frame before the
                // first check. The frame test also prevents a second spawn once the destroyed copy
                // compares equal to null.
                if (spawned == null && r.Time.frameCount == 2) spawned = r.Instantiate(template!, Vector3.Zero, 0);
            };
        });
        Assert.Empty(log); // templates never come alive
        w.Step(2);
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, log); // alive at once, no update in its spawning frame
        log.Clear();
        w.Step();
        // FixedUpdate is filtered out because the number of physics steps in a frame depends on
        // accumulated time, which this test is not about.
        Assert.Equal(new[] { "T.Start", "T.Update", "T.LateUpdate" }, log.Where(l => l != "T.FixedUpdate"));
        log.Clear();
        w.Engine.Destroy(spawned!);
        Assert.True(spawned != null, "still alive until the end of the frame");
        w.Step();
        Assert.Equal(new[] { "T.Update", "T.LateUpdate", "T.OnDisable", "T.OnDestroy" }, log.Where(l => l != "T.FixedUpdate"));
        Assert.True(spawned == null, "a destroyed object compares equal to null");
        // The template is named T as well, so a null result also shows that Find skips templates.
        Assert.Null(w.Engine.Find("T"));
    }

    [Fact]
    public void Disabled_before_first_activation_starts_only_when_enabled()
    {
        var log = new Journal();
        Recorder? r = null;
        using var w = new TestWorld(e =>
        {
            r = e.CreateObject("A").AddComponent<Recorder>();
            r.log = log; r.label = "A";
            // Disabling inside the scene callback comes before Awake. Awake must run all the same,
            // while OnEnable and Start wait for the component to be enabled.
            r.enabled = false;
        });
        Assert.Equal(new[] { "A.Awake" }, log);
        w.Step(3);
        Assert.Equal(new[] { "A.Awake" }, log);
        r!.enabled = true;
        w.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, log.Where(l => l != "A.FixedUpdate"));
    }

    [Fact]
    public void An_inactive_object_wakes_on_its_first_activation_and_children_follow_the_parent()
    {
        var log = new Journal();
        GameObject? parent = null;
        using var w = new TestWorld(e =>
        {
            parent = e.CreateObject("P");
            var child = parent.CreateChild("C").AddComponent<Recorder>();
            child.log = log; child.label = "C";
            // Only the parent is switched off; the child's own state is untouched, so its silence
            // comes from the parent alone.
            parent.SetActive(false);
        });
        Assert.Empty(log);
        parent!.SetActive(true);
        // No Step has run, so SetActive itself must make these calls before it returns.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, log);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake appears once although the object was activated twice; OnEnable and OnDisable
        // repeat with each change.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.OnDisable", "C.OnEnable" }, log);
    }

    [Fact]
    public void Searches_see_only_active_live_objects()
    {
        using var w = new TestWorld(e =>
        {
            e.CreateObject("Hidden").SetActive(false);
            var tagged = e.CreateObject("Tagged");
            tagged.tag = "Box";
            // The template shares both name and tag with the live object, so the single match
            // below shows that it is left out.
            e.CreateTemplate("Tagged").tag = "Box";
        });
        Assert.Null(w.Engine.Find("Hidden"));
        Assert.NotNull(w.Engine.FindWithTag("Box"));
        Assert.Single(w.Engine.FindGameObjectsWithTag("Box"));
    }

    [Fact]
    public void Copies_are_deep_and_point_at_their_own_parts()
    {
        GameObject? template = null;
        using var w = new TestWorld(e =>
        {
            template = e.CreateTemplate("Bomb");
            var child = template.CreateChild("Light", new Vector3(0, 1, 0));
            var holder = template.AddComponent<Holder>();
            holder.target = child;
            holder.items.Add(child);
        });
        var copy = w.Engine.Instantiate(template!, new Vector3(5, 0, 0), 90);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("Bomb", copy.name);
        // A reference to a part inside the template must be redirected to the matching part of the
        // copy, both in a plain field and in a list element.
        Assert.NotSame(template!.transform.GetChild(0).gameObject, h.target);
        Assert.Same(copy.transform.GetChild(0).gameObject, h.target);
        Assert.Same(h.target, h.items[0]);
        // The list needs its own instance too, or adding to the copy's items would change the
        // template's.
        Assert.NotSame(template.GetComponent<Holder>()!.items, h.items);
        Assert.Equal(5f, copy.transform.position.X, 4);
        Assert.Equal(-1f, h.target!.transform.position.X - 5f, 4); // child at local (0,1) turned by 90 degrees
    }

    private sealed class Holder : Component
    {
        public GameObject? target;
        public List<GameObject> items = new();
    }
}
