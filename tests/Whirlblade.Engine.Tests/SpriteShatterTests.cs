/*
 * Checks that SpriteShatter replaces a sprite with flying pieces and can put it back. World sets
 * up a camera and a shielded object with a sprite, a renderer and the shatter component, and steps
 * once. The tests then shatter or reset, step so that a new frame is drawn, and read the result
 * from that frame through Pieces, which picks draws by their texture's name.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class SpriteShatterTests
{
    /// <summary>
    /// The pixels stay blank; only the size and the name matter, and the name must match the one
    /// Pieces looks for.
    /// </summary>
    private static Sprite Checker(int w, int h)
    {
        var img = new ImageData(w, h);
        var tex = new Texture2D("checker", img);
        return new Sprite("checker", tex, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f), 16f);
    }

    private static (TestWorld world, SpriteRenderer sr, SpriteShatter shatter) World(int w = 16, int h = 16)
    {
        SpriteRenderer sr = null!;
        SpriteShatter shatter = null!;
        var world = new TestWorld(e =>
        {
            e.CreateObject("Cam").AddComponent<Camera>();
            var go = e.CreateObject("Shield");
            go.transform.position = new Vector3(2, 1, 0);
            sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Checker(w, h);
            shatter = go.AddComponent<SpriteShatter>();
        });
        world.Step();
        return (world, sr, shatter);
    }

    private static List<SpriteDraw> Pieces(TestWorld w) =>
        w.Engine.Rendering.LastFrame.sprites.Where(s => w.Engine.Rendering.LastFrame.TextureOf(s).Name == "checker").ToList();

    [Fact]
    public void Shatter_hides_the_sprite_and_cuts_it_into_pieces_that_cover_it_exactly()
    {
        var (world, sr, shatter) = World(16, 12);
        using var _ = world;
        shatter.Shatter();
        world.Step();
        Assert.False(sr.enabled);
        var pieces = Pieces(world);
        Assert.Equal(16, pieces.Count);
        // The areas add up to the sprite's 192 pixels; with the distinct corners checked below,
        // this catches missing or repeated pieces.
        Assert.Equal(16 * 12, pieces.Sum(p => p.source.Width * p.source.Height));
        Assert.All(pieces, p => Assert.InRange(p.source.X + p.source.Width, 1, 16));
        Assert.Equal(pieces.Count, pieces.Select(p => (p.source.X, p.source.Y)).Distinct().Count());
    }

    [Fact]
    public void The_pieces_fly_apart_fade_and_are_gone_after_their_lifetime()
    {
        var (world, _, shatter) = World();
        using var __ = world;
        shatter.Shatter();
        world.Step();
        // The object's position as set in World, from which the pieces should move away.
        var centre = new Vector2(2, 1);
        var early = Pieces(world);
        world.Step(10);
        var later = Pieces(world);
        Assert.True(later.Average(p => (p.position - centre).Length()) > early.Average(p => (p.position - centre).Length()) + 0.2f);
        // Even the most opaque piece now must be fainter than the faintest one was ten frames ago.
        Assert.True(later.Max(p => p.tint.a) < early.Min(p => p.tint.a));
        // The lifetime in frames of 1/60 s plus one for rounding, on top of the 11 frames already
        // run.
        world.Step((int)(shatter.lifetime * 60) + 1);
        Assert.Empty(Pieces(world));
        Assert.Equal(0, shatter.activePieces);
        // Running out of pieces does not undo the shatter; the state holds until ResetShatter.
        Assert.True(shatter.isShattered);
    }

    [Fact]
    public void Reset_shows_the_sprite_whole_and_a_second_shatter_works_again()
    {
        var (world, sr, shatter) = World();
        using var _ = world;
        shatter.Shatter();
        // Resets while pieces are still in flight, so the single draw found below also proves that
        // they were removed.
        world.Step(3);
        shatter.ResetShatter();
        world.Step();
        Assert.True(sr.enabled);
        var drawn = Assert.Single(Pieces(world));
        Assert.Equal(new RectInt(0, 0, 16, 16), drawn.source);

        shatter.Shatter();
        world.Step();
        Assert.Equal(16, Pieces(world).Count);
    }

    [Fact]
    public void Shatter_without_a_sprite_does_nothing()
    {
        var (world, sr, shatter) = World();
        using var _ = world;
        // The sprite goes before the call, so there is nothing to cut, and the renderer must not
        // be switched off either.
        sr.sprite = null;
        shatter.Shatter();
        Assert.False(shatter.isShattered);
        Assert.True(sr.enabled);
    }
}
