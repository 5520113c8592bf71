/*
 * Exercises the engine's reuse of destroyed template copies by giving one body two lives and
 * looking for traces of the first in the second. Build makes an engine whose scene holds a
 * template with a Probe. A test instantiates it, disturbs the copy, passes it to Retire and
 * instantiates again, normally expecting the same object back. Callbacks write to the Journal that
 * the scene shares with its copies, and Describe flattens object state to text, so two lives can
 * be compared even across engines. A body counts as reusable only after the destruction has run
 * and Sweep has been called.
 */
using System.Collections;
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

/// <summary>
/// Copies of a template made in the body of a destroyed copy: they start exactly as a fresh copy, and
/// nothing of the old life (a kept handle, a scheduled call, a sequence, a delayed destruction, a
/// contact) reaches the new one.
/// </summary>
public class BodyReuseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Fields of every kind a copy treats differently.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Set on the template by whoever builds it. Copies keep that same Journal, which is how a
        /// test reads their callbacks; left null, the first callback would throw.
        /// </summary>
        public Journal log = null!;
        /// <summary>
        /// Printed in the log lines, so a line tells which life wrote it: 5 is the template's
        /// value, anything else was set by a test.
        /// </summary>
        public int counter = 5;
        public GameObject? child;
        public Probe? self;
        public GameObject? outside;
        public List<GameObject> parts = new();
        public int[] numbers = [1, 2, 3];
        public GameObject?[] slots = new GameObject?[2];
        /// <summary>
        /// Takes the constructor's 7 in a new copy instead of the template's value, so a reused
        /// body has to return to 7 after a test has changed it.
        /// </summary>
        [NotCopied] public int perCopy = 7;
        [NotCopied] public readonly List<string> seen = new();
        public ObjectHandle<GameObject> kept;

        /// <summary>
        /// Invoke and InvokeRepeating are given the method by name; this ties that name to the
        /// method.
        /// </summary>
        public Probe() => RegisterOperation(nameof(Ping), Ping);

        public void Ping() => log.Add($"Ping {counter}");

        /// <summary>
        /// Has no end of its own, so if the engine failed to stop it with the old life, it would go
        /// on logging a Tick each frame.
        /// </summary>
        public IEnumerator Ticks()
        {
            while (true)
            {
                log.Add($"Tick {counter}");
                yield return null;
            }
        }

        protected internal override void Awake() => log.Add($"Awake {counter}");
        protected internal override void OnEnable() => log.Add($"OnEnable {counter}");
        protected internal override void Start() => log.Add($"Start {counter} {perCopy} {seen.Count}");
    }

    /// <summary>
    /// Outside and template are filled in by the scene's load callback, so they are usable only
    /// after Build has loaded the scene, and loading it again replaces both.
    /// </summary>
    private sealed class Scene
    {
        public GameEngine engine = null!;
        public GameObject template = null!;
        public GameObject outside = null!;
        public readonly Journal log = new();
    }

    /// <summary>
    /// The optional callback runs inside the scene load, after the template is complete, so what it
    /// creates belongs to the same scene.
    /// </summary>
    private static Scene Build(Action<GameEngine>? more = null)
    {
        var s = new Scene();
        s.engine = new GameEngine(new EngineOptions());
        s.engine.Scenes.Register(0, "S", e =>
        {
            s.outside = e.CreateObject("Outside");
            var t = e.CreateTemplate("Thing");
            t.tag = "Enemy";
            t.layer = 3;
            t.transform.localScale = new Vector3(2, 2, 1);
            var child = t.CreateChild("Part", new Vector3(0, 1, 0));
            // An inactive child gives the copy a flag that differs from a plain new object; the
            // first life can switch it on, and reuse must switch it off again.
            child.SetActive(false);
            child.CreateChild("Deep");
            var p = t.AddComponent<Probe>();
            p.log = s.log;
            p.child = child;
            p.self = p;
            p.outside = s.outside;
            // One reference into the template and one out of it: Describe shows whether a copy's
            // list leads to its own child or to the shared outside object.
            p.parts.Add(child);
            p.parts.Add(s.outside);
            p.slots[0] = child;
            s.template = t;
            more?.Invoke(e);
        });
        s.engine.Scenes.LoadSceneImmediately(0);
        return s;
    }

    /// <summary>Destroys the copy and lets the engine let go of it: a frame (its end destroys), a physics step, a sweep.</summary>
    private static void Retire(GameEngine engine, GameObject copy)
    {
        engine.Destroy(copy);
        engine.RunFrame(Frame);
        // The copy is destroyed at the end of the frame before; this one gives physics time to
        // step without it, which a body with colliders needs before Sweep can take it back. With
        // timeScale at 0 that step would not come.
        engine.RunFrame(Frame);
        engine.Sweep();
    }

    // Everything of a copy that a snapshot or a component can see, flattened to one line per object.
    private static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        // Visits a parent before its children, in child order, so the lines for the template's
        // shape are Thing, Part, Deep, followed by one for the Probe.
        void Walk(GameObject go)
        {
            var t = go.transform;
            lines.Add($"{go.name} tag={go.tag} layer={go.layer} self={go.activeSelf} hier={go.activeInHierarchy} " +
                      $"pos={t.localPosition} rot={t.localRotation} scale={t.localScale} parent={t.parent?.gameObject.name} kids={t.childCount} " +
                      $"comps={string.Join(",", go.Components.Select(c => $"{c.GetType().Name}:{c.enabled}"))}");
            foreach (var k in t.Children) Walk(k.gameObject);
        }
        Walk(root);
        // The root must carry a Probe and have at least one child, or this method throws.
        var p = root.GetComponent<Probe>()!;
        // References are reduced to identity checks and names, because the objects themselves
        // differ between two engines and could not be compared.
        lines.Add($"counter={p.counter} perCopy={p.perCopy} seen={p.seen.Count} numbers={string.Join(",", p.numbers)} " +
                  $"child={ReferenceEquals(p.child, root.transform.GetChild(0).gameObject)} self={ReferenceEquals(p.self, p)} " +
                  $"outside={p.outside?.name} parts={string.Join(",", p.parts.Select(o => ReferenceEquals(o, p.child) ? "own child" : o.name))} " +
                  $"slot0={ReferenceEquals(p.slots[0], p.child)} slot1={p.slots[1] is null} kept={p.kept == null}");
        return lines;
    }

    [Fact]
    public void A_reused_body_starts_exactly_like_a_fresh_copy()
    {
        var fresh = Build();
        fresh.engine.RunFrame(Frame);
        // Leaves only what the copy logs from here on.
        fresh.log.Clear();
        var freshCopy = fresh.engine.Instantiate(fresh.template, new Vector3(4, 5, 0), 30f);
        // Taken before the next frame, as the reused copy's description is below, so that both
        // show the state straight after Instantiate.
        var freshLines = Describe(freshCopy);
        fresh.engine.RunFrame(Frame);

        var reused = Build();
        // Placed and turned differently from the second life, so a position or angle left over
        // would show against (4, 5) and 30 degrees.
        var first = reused.engine.Instantiate(reused.template, new Vector3(-9, 9, 0), 90f);
        reused.engine.RunFrame(Frame);
        // The first life changes all it can: fields, lists, the shape of its hierarchy, its flags and places.
        var p = first.GetComponent<Probe>()!;
        p.counter = 99;
        p.perCopy = 1;
        p.seen.Add("x");
        p.numbers[0] = 42;
        // The body now refers to itself through a list, an array and a handle, and none of these
        // may survive into the next life.
        p.parts.Add(first);
        p.slots[1] = first;
        p.kept = first;
        p.enabled = false;
        first.name = "Renamed";
        first.tag = "Other";
        first.layer = 9;
        first.transform.localScale = Vector3.One;
        var part = first.transform.GetChild(0);
        part.gameObject.SetActive(true);
        part.gameObject.name = "Moved";
        part.SetParent(null, worldPositionStays: true);
        reused.engine.DontDestroyOnLoad(first);
        reused.engine.RunFrame(Frame);
        // Part was detached above, so destroying first no longer reaches it; it has to be
        // destroyed by itself for the whole body to be free.
        reused.engine.Destroy(part.gameObject);
        Retire(reused.engine, first);
        // A body counts once, not once per object, even though its child was destroyed separately.
        Assert.Equal(1, reused.engine.ReusableBodies);

        reused.log.Clear();
        var again = reused.engine.Instantiate(reused.template, new Vector3(4, 5, 0), 30f);
        Assert.Same(first, again); // the same storage ...
        Assert.Equal(1, reused.engine.BodiesReused);
        Assert.Equal(freshLines, Describe(again)); // ... in the state of a fresh copy
        // The lookup by name finds the copy, not the template of the same name, and has forgotten
        // both names given in the first life.
        Assert.Equal(reused.engine.Find("Thing"), again);
        Assert.Null(reused.engine.Find("Renamed"));
        Assert.Null(reused.engine.Find("Moved"));

        // The same callbacks, in the same order, as a fresh copy's, with the template's values and the constructor's.
        reused.engine.RunFrame(Frame);
        // The 5 is the template's counter, 7 the constructor's perCopy and 0 the empty seen list.
        // Values left from the first life would have read "Start 99 1 1".
        Assert.Equal(["Awake 5", "OnEnable 5", "Start 5 7 0"], fresh.log);
        Assert.Equal(fresh.log, reused.log);
        Assert.False(again.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void The_objects_of_a_reused_body_come_last_in_creation_order_as_a_fresh_copys_would()
    {
        var s = Build();
        var a = s.engine.Instantiate(s.template);
        // Made between the two lives to tell the orders apart: had the body kept its old place,
        // Thing, Part and Deep would come before Later.
        var later = s.engine.CreateObject("Later");
        Retire(s.engine, a);
        var b = s.engine.Instantiate(s.template);
        Assert.Same(a, b);
        var names = s.engine.AllObjects.Where(o => o.IsAlive).Select(o => o.name).ToList();
        Assert.Equal(["Outside", "Later", "Thing", "Part", "Deep"], names);
    }

    [Fact]
    public void A_handle_of_the_old_life_stays_absent_while_the_reused_body_works()
    {
        var s = Build();
        var a = s.engine.Instantiate(s.template);
        ObjectHandle<GameObject> objectHandle = a;
        ObjectHandle<Probe> probeHandle = a.GetComponent<Probe>();
        ObjectHandle<Transform> partHandle = a.transform.GetChild(0);
        Assert.True(objectHandle == a);
        Assert.True(probeHandle.IsLive);
        Retire(s.engine, a);
        Assert.True(objectHandle == null);

        var b = s.engine.Instantiate(s.template);
        Assert.Same(a, b);
        // The storage behind these handles is in use again, so a bare reference would look alive.
        // The "is null" pattern ignores overloaded operators and demands a real null.
        foreach (var stale in new EngineObject?[] { objectHandle.Target, probeHandle.Target, partHandle.Target })
            Assert.True(stale is null);
        Assert.True(objectHandle == null);
        Assert.False(objectHandle != null);
        Assert.False(objectHandle.Is(b));
        // Both handles were made from the same object, yet they must differ: a handle stands for
        // one life of it, not for the storage.
        Assert.False(objectHandle.Equals((ObjectHandle<GameObject>)b));
        Assert.True(objectHandle.Equals(null));
        Assert.False(EngineObject.IsLive((GameObject?)objectHandle));
        GameObject? read = objectHandle;
        Assert.True(read is null);

        ObjectHandle<GameObject> fresh = b;
        Assert.True(fresh == b && fresh.Is(b) && fresh.IsLive);
        s.engine.RunFrame(Frame);
        Assert.True(b.activeInHierarchy && b.GetComponent<Probe>()!.isActiveAndEnabled);
    }

    [Fact]
    public void Calls_sequences_and_delayed_destructions_of_the_old_life_never_reach_the_new_one()
    {
        var s = Build();
        var a = s.engine.Instantiate(s.template);
        var p = a.GetComponent<Probe>()!;
        s.engine.RunFrame(Frame);
        // An old call that got through would log "Ping 1" or "Ping 5", depending on when it ran;
        // the check below rejects either.
        p.counter = 1;
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.InvokeRepeating(nameof(Probe.Ping), 0.2f, 0.2f);
        p.StartCoroutine(p.Ticks());
        s.engine.Destroy(a.transform.GetChild(0).gameObject, 0.7f);
        s.engine.Destroy(a, 0.8f);
        // Destroys at once while the two calls, the sequence and both delayed destructions are
        // still pending, so all of them outlive their target.
        s.engine.Destroy(a);
        s.engine.RunFrame(Frame);
        s.engine.RunFrame(Frame);
        s.engine.Sweep();

        var b = s.engine.Instantiate(s.template);
        Assert.Same(a, b);
        // Drops the Ticks of the old life and the first callbacks of the new one, leaving only
        // what is logged from now on.
        s.log.Clear();
        // 120 frames are 2 seconds, well past the latest of the old times, 0.8 s.
        for (int i = 0; i < 120; i++) s.engine.RunFrame(Frame);
        Assert.DoesNotContain(s.log, l => l.StartsWith("Ping") || l.StartsWith("Tick"));
        Assert.True(b != null, "the delayed destruction of the old life does not destroy the new one");
        Assert.True(b.transform.GetChild(0) != null);
        // The variable p was read in the first life but is the Probe of the new one as well, since
        // the component is reused with its body.
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));

        // The new life's own calls work.
        p.Invoke(nameof(Probe.Ping), 0.1f);
        // Ten frames are about 0.17 s, enough for the 0.1 s call.
        for (int i = 0; i < 10; i++) s.engine.RunFrame(Frame);
        Assert.Contains("Ping 5", s.log);
    }

    private sealed class Zone : Component
    {
        public readonly List<string> events = new();
        /// <summary>
        /// A destroyed collider compares equal to null, so its name is read only while it is alive.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider2D other) => events.Add($"enter {(other == null ? "gone" : other.name)}");
        protected internal override void OnTriggerExit(Collider2D other) => events.Add($"exit {(other == null ? "gone" : other.name)}");
    }

    /// <summary>
    /// Sits on the copy itself and counts exits, to catch the end of an old contact being delivered
    /// to the new life.
    /// </summary>
    private sealed class Touched : Component
    {
        public int exits;
        protected internal override void OnTriggerExit(Collider2D other) => exits++;
    }

    [Fact]
    public void A_body_with_colliders_waits_for_a_physics_step_to_end_its_contacts()
    {
        Zone zone = null!;
        var s = Build(e =>
        {
            var z = e.CreateObject("Zone");
            var box = z.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(4, 4);
            zone = z.AddComponent<Zone>();
        });
        // Added before the first copy is made, so the bodies and the template agree in shape.
        s.template.AddComponent<CircleCollider2D>().radius = 0.5f;
        s.template.AddComponent<Touched>();
        var a = s.engine.Instantiate(s.template, Vector3.Zero, 0f);
        // Longer than Frame, so that a physics step falls within it and reports the contact.
        s.engine.RunFrame(0.05f);
        Assert.Equal(["enter Thing"], zone.events);

        s.engine.Destroy(a);
        s.engine.Time.timeScale = 0; // no physics step: the contact stays until one
        s.engine.RunFrame(Frame);
        s.engine.Sweep();
        // The copy is destroyed and swept, but its contact with the zone has not ended, so the
        // body must not be handed out yet.
        Assert.Equal(0, s.engine.ReusableBodies);
        s.engine.Time.timeScale = 1;
        s.engine.RunFrame(0.05f);
        s.engine.Sweep();
        Assert.Equal(1, s.engine.ReusableBodies);
        // The exit arrives after the destruction, hence "gone" instead of a name.
        Assert.Equal(["enter Thing", "exit gone"], zone.events);

        var b = s.engine.Instantiate(s.template, Vector3.Zero, 0f);
        Assert.Same(a, b);
        s.engine.RunFrame(0.05f);
        // The same collider enters a second time as a new contact, which shows that the old one
        // was really ended.
        Assert.Equal(["enter Thing", "exit gone", "enter Thing"], zone.events);
        Assert.Equal(0, b.GetComponent<Touched>()!.exits);
    }

    [Fact]
    public void Bodies_out_of_their_templates_shape_or_of_an_earlier_scene_are_not_reused()
    {
        var s = Build();
        var grown = s.engine.Instantiate(s.template);
        // One body gains a component and the other loses one; either difference from the template
        // rules a body out.
        grown.AddComponent<Marker>();
        var shrunk = s.engine.Instantiate(s.template);
        s.engine.Destroy(shrunk.GetComponent<Probe>()!);
        s.engine.RunFrame(Frame);
        Retire(s.engine, grown);
        Retire(s.engine, shrunk);
        Assert.Equal(0, s.engine.ReusableBodies);

        var kept = s.engine.Instantiate(s.template);
        Retire(s.engine, kept);
        Assert.Equal(1, s.engine.ReusableBodies);
        s.template.AddComponent<Marker>(); // the template changed since
        var after = s.engine.Instantiate(s.template);
        Assert.NotSame(kept, after);
        Assert.Equal(0, s.engine.BodiesReused);

        Retire(s.engine, after);
        // Only the body of the second copy counts. The one left from before the template changed
        // is no longer kept, or this would be 2.
        Assert.Equal(1, s.engine.ReusableBodies);
        // Loading the scene again builds a new template, so bodies of the old one have nothing
        // left to serve.
        s.engine.Scenes.LoadSceneImmediately(0);
        Assert.Equal(0, s.engine.ReusableBodies);
    }

    private sealed class Marker : Component;

    /// <summary>
    /// One field for each way of holding on to a copy: directly, in a list, through a delegate, and
    /// by handle, the way that is allowed.
    /// </summary>
    private sealed class Keeper : Component
    {
        public GameObject? plain;
        public List<Probe> many = new();
        public Action? callback;
        public ObjectHandle<GameObject> handle;
    }

    [Theory]
    [InlineData("field")]
    [InlineData("list")]
    [InlineData("delegate")]
    public void The_kept_reference_check_finds_plain_references_into_a_reused_body(string how)
    {
        var engine = new GameEngine(new EngineOptions { CheckKeptReferences = true });
        GameObject template = null!;
        Keeper keeper = null!;
        engine.Scenes.Register(0, "S", e =>
        {
            template = e.CreateTemplate("Thing");
            template.AddComponent<Probe>().log = new Journal();
            keeper = e.CreateObject("Keeper").AddComponent<Keeper>();
        });
        engine.Scenes.LoadSceneImmediately(0);
        var a = engine.Instantiate(template);
        var probe = a.GetComponent<Probe>()!;
        // Set in all three cases. The single finding asserted below shows that a handle is not
        // reported.
        keeper.handle = a;
        switch (how)
        {
            case "field": keeper.plain = a; break;
            case "list": keeper.many.Add(probe); break;
            // The delegate holds the Probe as its target, a reference that no field of Keeper
            // shows by its type.
            default: keeper.callback = probe.Ping; break;
        }
        Retire(engine, a);
        // Takes the template's body again while keeper still holds its plain reference to the
        // earlier life.
        engine.Instantiate(template);
        var finding = Assert.Single(engine.KeptReferences);
        // Checks that the finding names the holding component and its object; what follows the dot
        // is left open.
        Assert.StartsWith("Keeper on \"Keeper\".", finding);
    }
}
