using System.Numerics;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// The frame's sprites come out in drawing order (sorting layer, then order in layer, then higher on
/// screen first, then the order they were collected in), whichever way the engine sorts them.
/// </summary>
public sealed class SpriteOrderTests
{
    [Theory]
    [InlineData(40, false, false)]     // few enough to be moved one by one
    [InlineData(300, false, false)]
    [InlineData(3000, false, false)]
    [InlineData(300, true, false)]     // layers and orders at the ends of their range
    [InlineData(3000, false, true)]    // more layer and order pairs than are dealt into groups: all keys sorted at once
    [InlineData(17000, true, false)]
    public void Sprites_are_drawn_by_layer_order_height_and_then_collection_order(int count, bool wideLayers, bool manyPairs)
    {
        var sprite = new Sprite("dot", new Texture2D("dot", new ImageData(1, 1)), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 16f);
        var rng = new Rng(31);
        using var world = new TestWorld(e =>
        {
            // A view over every sprite: what lies outside it is not collected at all.
            e.CreateObject("Cam").AddComponent<Camera>().orthographicSize = 2e6f;
            for (int i = 0; i < count; i++)
            {
                var go = e.CreateObject("S" + i);
                // Few distinct heights (with -0 and 0 among them) so that many sprites tie on everything but their turn.
                float y = rng.Range(0, 4) switch { 0 => -0f, 1 => 0f, 2 => rng.Range(-3, 3) * 0.5f, _ => rng.Range(-1e6f, 1e6f) };
                go.transform.position = new Vector3(rng.Range(-5f, 5f), y, 0);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = sprite;
                int wide = rng.Range(0, 4) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1000, _ => 70000 };
                sr.sortingLayer = wideLayers && i % 7 == 0 ? wide : rng.Range(-2, 3);
                sr.sortingOrder = manyPairs ? rng.Range(-40, 40) : wideLayers && i % 5 == 0 ? wide : rng.Range(-3, 4);
            }
        });
        world.Step();

        var drawn = world.Engine.Rendering.LastFrame.sprites;
        Assert.Equal(count, drawn.Count);
        var expected = drawn.OrderBy(d => d.layer).ThenBy(d => d.order).ThenByDescending(d => d.sortY).ThenBy(d => d.sequence).Select(d => d.sequence);
        Assert.Equal(expected, drawn.Select(d => d.sequence));

        // A record added to the finished frame (an overlay) is drawn after all of them, which keep their order.
        var before = drawn.Select(d => d.sequence).ToArray();
        drawn.Append(new SpriteDraw { texture = world.Engine.Rendering.LastFrame.TextureSlot(sprite.Texture), position = new Vector2(123f, 0f) });
        Assert.Equal(before, drawn.Take(count).Select(d => d.sequence));
        Assert.Equal(123f, drawn[count].position.X);
    }
}
