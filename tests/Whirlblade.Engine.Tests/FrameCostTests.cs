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

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 7)]
    [InlineData(2000, 0xFFFF)]          // few bits: most bytes are skipped
    [InlineData(5000, ulong.MaxValue)]  // every byte differs
    public void Radix_sort_orders_like_a_stable_sort(int n, ulong mask)
    {
        var rng = new Rng(3);
        var keys = new ulong[n];
        for (int i = 0; i < n; i++) keys[i] = (((ulong)rng.NextUInt() << 32) | rng.NextUInt()) & mask;
        var values = Enumerable.Range(0, n).ToArray();
        var expected = keys.Select((k, i) => (k, i)).OrderBy(p => p.k).ToArray(); // OrderBy is stable
        var sorter = new RadixSort();
        sorter.Sort(keys, values);
        Assert.Equal(expected.Select(p => p.k), keys);
        Assert.Equal(expected.Select(p => p.i), values);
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
}
