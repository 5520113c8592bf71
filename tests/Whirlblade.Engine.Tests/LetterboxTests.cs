using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 4, 0, 0)]
    [InlineData(1920, 1080, 6, 0, 0)]
    [InlineData(1366, 768, 4, 43, 24)]      // whole texels only; the rest is a border
    [InlineData(1000, 1000, 3, 20, 230)]    // a square window: bars above and below
    [InlineData(2560, 720, 4, 640, 0)]      // a wide one: bars left and right
    [InlineData(300, 200, 0.9375f, 0, 15)]  // smaller than the world: shrunk to fit
    public void The_world_is_scaled_by_whole_texels_and_centred(int w, int h, float scale, float x, float y)
    {
        var vp = Viewport.Fit(w, h, 320, 180);
        Assert.Equal(scale, vp.Scale, 4);
        Assert.Equal(x, vp.X);
        Assert.Equal(y, vp.Y);
        Assert.Equal(320 * scale, vp.Width, 3);
        Assert.Equal(180 * scale, vp.Height, 3);
    }

    private static (TestWorld world, Camera cam) CameraAt(int w, int h, Vector2 position)
    {
        Camera cam = null!;
        var world = new TestWorld(e =>
        {
            var go = e.CreateObject("Main Camera");
            go.tag = "MainCamera";
            go.transform.localPosition = new Vector3(position, -10);
            cam = go.AddComponent<Camera>();
        });
        world.Engine.Window = new FixedWindow(w, h);
        return (world, cam);
    }

    /// <summary>A window point (pixels, top-left origin, y down) seen as a world point.</summary>
    private static Vector2 WindowToWorld(Camera cam, int windowHeight, Vector2 p)
    {
        var world = cam.ScreenToWorldPoint(new Vector3(p.X, windowHeight - p.Y, 0));
        return new Vector2(world.X, world.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 720)]
    [InlineData(300, 200)]
    public void Window_points_map_to_the_world_through_the_letterbox(int w, int h)
    {
        var (world, cam) = CameraAt(w, h, new Vector2(2, -1));
        using var _ = world;
        var vp = Viewport.Fit(w, h, 320, 180);
        // The camera shows 20 x 11.25 units around (2, -1), whatever the window.
        AssertNear(new Vector2(2, -1), WindowToWorld(cam, h, new Vector2(vp.X + vp.Width / 2, vp.Y + vp.Height / 2)));
        AssertNear(new Vector2(-8, 4.625f), WindowToWorld(cam, h, new Vector2(vp.X, vp.Y)));
        AssertNear(new Vector2(12, -6.625f), WindowToWorld(cam, h, new Vector2(vp.X + vp.Width, vp.Y + vp.Height)));
        // One texel of the world is Scale window pixels: 1/16 unit.
        AssertNear(new Vector2(-8 + 1 / 16f, 4.625f - 1 / 16f), WindowToWorld(cam, h, new Vector2(vp.X + vp.Scale, vp.Y + vp.Scale)));
        // And back: a world point lands on the window point it came from.
        var screen = cam.WorldToScreenPoint(new Vector3(5, 1, 0));
        AssertNear(new Vector2(5, 1), WindowToWorld(cam, h, new Vector2(screen.X, h - screen.Y)));
    }

    [Theory]
    [InlineData(1280, 720, 1, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(1366, 768, 1, 43, 24)]
    [InlineData(1000, 1000, 0.75, 20, 230)]  // over the world's picture, not in the bars
    [InlineData(2560, 720, 1, 640, 0)]
    public void Interface_elements_sit_on_the_world_picture_scaled_with_it(int w, int h, float scale, float left, float top)
    {
        Button centre = null!, corner = null!;
        using var world = new TestWorld(e =>
        {
            var c = e.CreateObject("Canvas");
            c.AddComponent<Canvas>();
            centre = c.CreateChild("Centre").AddComponent<Button>();
            centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50));
            corner = c.CreateChild("Corner").AddComponent<Button>();
            corner.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 40)); // top-right, inset
        });
        world.Engine.Window = new FixedWindow(w, h);
        var hand = new HandInput { Pointer = new Vector2(w / 2f, h / 2f) };
        world.Engine.InputSource = hand;
        world.Step(2);
        var r = centre.ScreenRect;
        Assert.Equal(200 * scale, r.width, 3);
        Assert.Equal(50 * scale, r.height, 3);
        AssertNear(new Vector2(w / 2f, h / 2f), r.center);
        Assert.Same(centre, world.Engine.Ui.Hovered);
        var k = corner.ScreenRect;
        Assert.Equal(w - left - 20 * scale, k.x + k.width, 3);
        Assert.Equal(top + 20 * scale, k.y, 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
