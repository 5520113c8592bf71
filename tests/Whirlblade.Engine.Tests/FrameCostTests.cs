using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

/// <summary>The shortcuts that keep big scenes cheap give the same answers as the plain ways.</summary>
public class FrameCostTests
{
    [Fact]
    public void Search_by_name_finds_the_first_made_active_object_through_renames_and_destroys()
    {
        GameObject a = null!, b = null!, c = null!;
        using var world = new TestWorld(e =>
        {
            a = e.CreateObject("Bomb");
            b = e.CreateObject("Other");
            c = e.CreateObject("Bomb");
        });
        var engine = world.Engine;
        Assert.Same(a, engine.Find("Bomb"));
        a.SetActive(false);
        Assert.Same(c, engine.Find("Bomb"));
        b.name = "Bomb"; // renamed: it was made before c, so it comes first
        Assert.Same(b, engine.Find("Bomb"));
        Assert.Null(engine.Find("Other"));
        a.SetActive(true);
        Assert.Same(a, engine.Find("Bomb"));
        // Many made and destroyed: destroyed ones are never found, the survivor is.
        var made = new List<GameObject>();
        for (int i = 0; i < 200; i++) made.Add(engine.CreateObject("Crowd"));
        for (int i = 0; i < 199; i++) engine.Destroy(made[i]);
        engine.Destroy(a);
        world.Step();
        Assert.Same(made[199], engine.Find("Crowd"));
        Assert.Same(b, engine.Find("Bomb"));
        Assert.DoesNotContain(engine.AllObjects, o => !o.IsAlive);
        Assert.Equal(engine.LiveObjectCount, engine.AllObjects.Count);
    }

    // local position x, y, rotation, scale x, y of three nested objects (root first)
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(3.3f, -1.7f, 37f, 1.5f, -0.75f)]
    [InlineData(-12.01f, 8.4f, -271.3f, 0f, 2f)]
    [InlineData(0.1f, 0.2f, 90f, -1f, 1e-3f)]
    public void World_values_of_a_draw_pass_are_the_transform_getters_to_the_bit(float x, float y, float rot, float sx, float sy)
    {
        using var world = new TestWorld(_ => { });
        var e = world.Engine;
        var root = e.CreateObject("Root").transform;
        var mid = e.CreateObject("Mid", root.gameObject).transform;
        var leaf = e.CreateObject("Leaf", mid.gameObject).transform;
        var chain = new[] { root, mid, leaf };
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i].localPosition = new System.Numerics.Vector3(x * (i + 1), y - i, 0.5f * i);
            chain[i].localRotation = rot * (1 - i * 0.4f);
            chain[i].localScale = new System.Numerics.Vector3(sx + i * 0.25f, sy, 1f);
        }
        leaf.ResolveWorld(1);
        foreach (var t in chain)
        {
            Assert.Equal(t.position, t.worldPosition);
            Assert.Equal(BitConverter.SingleToInt32Bits(t.rotation), BitConverter.SingleToInt32Bits(t.worldRotation));
            Assert.Equal(t.lossyScale, t.worldScale);
        }
        // A pass keeps its values; the next pass sees a move.
        root.localPosition += new System.Numerics.Vector3(1f, 0f, 0f);
        leaf.ResolveWorld(1);
        Assert.NotEqual(leaf.position, leaf.worldPosition);
        leaf.ResolveWorld(2);
        Assert.Equal(leaf.position, leaf.worldPosition);
    }

    [Fact]
    public void A_visibility_notice_that_moves_things_is_seen_by_the_rest_of_the_same_pass()
    {
        var tex = new Texture2D("t", new ImageData(16, 16));
        var sprite = Sprite.FromTexture(tex, 16f);
        SpriteRenderer early = null!, late = null!;
        using var world = new TestWorld(e =>
        {
            e.CreateObject("Cam").AddComponent<Camera>();
            var group = e.CreateObject("Group");
            early = group.CreateChild("Early").AddComponent<SpriteRenderer>();
            early.sprite = sprite;
            var mover = e.CreateObject("Mover");
            mover.AddComponent<SpriteRenderer>().sprite = sprite;
            mover.AddComponent<MoveOnVisible>().target = group.transform;
            late = e.CreateObject("Late").AddComponent<SpriteRenderer>();
            late.sprite = sprite;
        });
        // Renderers are met in the order they woke (Early, Mover, Late); Late joins the group afterwards.
        late.transform.SetParent(early.transform.parent, false);
        world.Step();
        // Early was tested before the mover's notice sent the group far away, Late after it.
        Assert.True(early.isVisible);
        Assert.False(late.isVisible);
        world.Step();
        Assert.False(early.isVisible);
    }

    private sealed class MoveOnVisible : Component
    {
        public Transform target = null!;
        protected internal override void OnBecameVisible() => target.localPosition = new System.Numerics.Vector3(500f, 0f, 0f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 7)]
    [InlineData(40, 7)]                 // few keys, many equal: moved one by one
    [InlineData(2000, 0xFFFF)]          // few bits: most bytes are skipped
    [InlineData(5000, ulong.MaxValue)]  // every byte differs
    [InlineData(300, 0)]                // all keys equal: nothing moves
    [InlineData(3000, 0xFF00_0000_00F0_0F00)] // bytes apart, with constant bytes between them
    public void Radix_sort_orders_like_a_stable_sort(int n, ulong mask)
    {
        var rng = new Rng(3);
        var keys = new ulong[n];
        for (int i = 0; i < n; i++) keys[i] = (((ulong)rng.NextUInt() << 32) | rng.NextUInt()) & mask;
        var values = Enumerable.Range(0, n).ToArray();
        var expected = keys.Select((k, i) => (k, i)).OrderBy(p => p.k).ToArray(); // OrderBy is stable
        var sorter = new RadixSort();
        var alone = keys.ToArray();
        sorter.Sort(keys, values);
        Assert.Equal(expected.Select(p => p.k), keys);
        Assert.Equal(expected.Select(p => p.i), values);
        sorter.Sort(alone); // keys without values, by whichever way suits their number
        Assert.Equal(expected.Select(p => p.k), alone);
    }

    [Theory]
    [InlineData(1, 2, 3)]        // a handful of records
    [InlineData(3000, 2, 40)]    // a crowd's frame: two pairs, few heights, many equal
    [InlineData(2000, 12, 4000)] // many pairs, heights mostly different
    [InlineData(500, 40, 10)]    // more pairs than the groups hold: all the keys sorted at once
    [InlineData(40, 40, 10)]     // as many, few enough to be moved one by one
    [InlineData(4000, 300, 3)]   // many pairs, most heights the same
    public void Sprite_order_is_the_stable_order_of_layer_order_and_height(int n, int pairs, int heightsUsed)
    {
        var rng = new Rng(5);
        var records = new SpriteDraw[n];
        for (int i = 0; i < n; i++)
        {
            int pair = (int)(rng.NextUInt() % (uint)pairs);
            int h = (int)(rng.NextUInt() % (uint)heightsUsed);
            // Layers and orders from one end of their range to the other (their bytes all in play).
            records[i].layer = pair % 7 == 6 ? int.MinValue : pair % 7 == 5 ? int.MaxValue : (pair % 7 - 3) * 70000;
            records[i].order = pair / 7 * 5 - 10;
            // Particles' height, -0 beside 0 and a NaN among ordinary ones.
            records[i].sortY = h switch
            {
                0 => float.MinValue,
                1 => -0f,
                2 => 0f,
                3 => float.NaN,
                _ => (h - heightsUsed / 2) * 0.37f,
            };
        }
        var expected = Enumerable.Range(0, n)
            .OrderBy(i => records[i].layer).ThenBy(i => records[i].order).ThenByDescending(i => records[i].sortY).ToArray(); // stable
        var order = new int[n];
        var sort = new SpriteSort();
        sort.Order(records, order);
        Assert.Equal(expected, order);
        sort.Order(records.Reverse().ToArray(), order); // the same sorter again, its buffers kept
        var reversed = records.Reverse().ToArray();
        Assert.Equal(Enumerable.Range(0, n).OrderBy(i => reversed[i].layer).ThenBy(i => reversed[i].order).ThenByDescending(i => reversed[i].sortY), order);
    }

    [Fact]
    public void Particle_stores_of_destroyed_systems_are_handed_on_with_the_live_entries_copied()
    {
        var stores = new ParticleStores();
        var old = new ParticleSystem.Particle[16];
        for (int i = 0; i < old.Length; i++) old[i].age = i + 1;
        var grown = stores.Grow(old, 16, 32);
        Assert.Equal(32, grown.Length);
        Assert.Equal(Enumerable.Range(1, 16).Select(i => (float)i), grown.Take(16).Select(p => p.age));
        // The outgrown store is kept and comes back for the next system of that length; others are made.
        Assert.Same(old, stores.Grow([], 0, 16));
        Assert.NotSame(old, stores.Grow([], 0, 16));
        stores.Return(grown);
        Assert.Same(grown, stores.Grow([], 0, 32));
        // Only so many of one length are kept.
        var many = Enumerable.Range(0, ParticleStores.MaxKeptPerLength + 5).Select(_ => new ParticleSystem.Particle[8]).ToList();
        foreach (var m in many) stores.Return(m);
        var back = new HashSet<ParticleSystem.Particle[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < ParticleStores.MaxKeptPerLength + 5; i++) back.Add(stores.Grow([], 0, 8));
        Assert.Equal(ParticleStores.MaxKeptPerLength, back.Count(many.Contains));
    }

    [Fact]
    public void An_idle_particle_system_wakes_for_emit_and_the_emission_switch()
    {
        ParticleSystem ps = null!;
        using var world = new TestWorld(e =>
        {
            var go = e.CreateObject("Sparks");
            ps = go.AddComponent<ParticleSystem>();
            ps.sprite = new Sprite("spark", new Texture2D("spark", new ImageData(2, 2)), new RectInt(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 16f);
            ps.emissionRate = 60;
            ps.emissionEnabled = false;
            ps.lifetimeMin = ps.lifetimeMax = 0.1f;
        });
        world.Step(3);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(5);
        world.Step();
        Assert.Equal(5, world.Engine.Rendering.LastFrame.sprites.Count);
        world.Step(10); // they die out and the system sleeps again
        Assert.Equal(0, ps.particleCount);
        Assert.Empty(world.Engine.Rendering.LastFrame.sprites);
        ps.emission = true;
        world.Step(2);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Sprites_and_shadows_that_cannot_reach_the_view_are_not_collected_and_each_texture_is_listed_once()
    {
        // The view is 20 x 11.25 units about the origin (x from -10 to 10).
        var a = Sprite.FromTexture(new Texture2D("a", new ImageData(16, 16)), 16f);
        var b = Sprite.FromTexture(new Texture2D("b", new ImageData(16, 32)), 16f);
        var placed = new List<SpriteRenderer>();
        using var world = new TestWorld(e =>
        {
            e.CreateObject("Cam").AddComponent<Camera>();
            foreach (var (x, sprite) in new[] { (0f, a), (3f, b), (-4f, a), (11.9f, a), (12.1f, a), (-40f, b) })
            {
                var go = e.CreateObject("S");
                go.transform.position = new System.Numerics.Vector3(x, 0, 0);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = sprite;
                placed.Add(sr);
                go.AddComponent<ShadowCaster2D>().offset = System.Numerics.Vector2.Zero; // 1 x 0.4 units: a reach of 1.4
            }
        });
        world.Step();
        var frame = world.Engine.Rendering.LastFrame;
        // 11.9 is within its reach (width plus height, 2 units) of the edge; 12.1 and -40 are not.
        Assert.Equal([-4f, 0f, 3f, 11.9f], frame.sprites.Select(d => d.position.X).Order().ToArray());
        Assert.Equal(["a", "b"], frame.textures.Select(t => t.Name).ToArray());
        Assert.All(frame.sprites, d => Assert.Equal(d.size.Y > 1.5f ? "b" : "a", frame.TextureOf(d).Name));
        Assert.Equal([true, true, true, false, false, false], placed.Select(p => p.isVisible).ToArray());
        Assert.Equal([-4f, 0f, 3f], frame.shadows.Select(d => d.position.X).Order().ToArray()); // a shadow at 11.9 reaches only to 10.5
    }
}
