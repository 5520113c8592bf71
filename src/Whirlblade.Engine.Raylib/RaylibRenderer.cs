/*
 * Draws each frame in two stages: the world goes into an offscreen target at the camera's virtual
 * size, then that target is stretched into a fitted viewport in the window and the interface is
 * painted over it. WorldToTexels is rebuilt from the camera every frame and gives the sprite,
 * shadow and glow passes one shared mapping. The target is kept between frames and replaced when
 * the virtual size changes. A screenshot request only stores its path and callback; the next
 * Render carries it out. Construction, drawing and disposal need the window open, because textures
 * live in its graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

/// <summary>
/// Draws a frame: the world at the virtual resolution into a render texture (floor, shadows, sprites,
/// glows), scaled to the window with whole-texel steps and letterboxed, then the interface at
/// window resolution on top.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache textures = new();
    private readonly ScreenPainter painter;
    /// <summary>
    /// Id is 0 until the first Render creates the target; the size fields below describe the target
    /// that currently exists.
    /// </summary>
    private RenderTexture2D world;
    private int worldWidth, worldHeight;
    private readonly RTexture glow, softDisc;
    private string? screenshotPath;
    private Action<string, Exception?>? screenshotDone;

    public RaylibRenderer()
    {
        glow = ProceduralTextures.Radial(64, falloff: 2.2f);
        softDisc = ProceduralTextures.SoftDisc(32);
        painter = new ScreenPainter(textures);
    }

    /// <summary>Saves the next drawn frame as a PNG; <paramref name="done"/> hears the path and any failure.</summary>
    public void RequestScreenshot(string path, Action<string, Exception?> done)
    {
        // One request is held at a time: a second one before the next frame replaces the first,
        // whose callback is then not called.
        screenshotPath = path;
        screenshotDone = done;
    }

    public void Render(RenderFrame frame)
    {
        var cam = frame.camera;
        EnsureWorldTarget(cam.virtualWidth, cam.virtualHeight);

        RL.BeginTextureMode(world);
        RL.ClearBackground(Convert.ToRaylib(cam.background.WithAlpha(1f)));
        var map = new WorldToTexels(cam);
        // Later passes cover earlier ones, so shadows fall on the floor but under the sprites, and
        // glows brighten everything beneath them.
        DrawSprites(frame, frame.floor, map);
        DrawShadows(frame.shadows, map);
        DrawSprites(frame, frame.sprites, map);
        DrawGlows(frame.glows, map);
        RL.EndTextureMode();

        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var vp = Viewport.Fit(w, h, worldWidth, worldHeight);
        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
        // The world target holds finished colours; copying them without re-blending keeps translucent
        // sprites from darkening against the letterbox black.
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright.
        RL.DrawTexturePro(world.Texture, new Rectangle(0, 0, worldWidth, -worldHeight),
            new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, RColor.White);
        RL.EndBlendMode();
        painter.Paint(frame.screen);
        // Taken after the interface is painted, so it is in the picture, and before EndDrawing
        // swaps the buffers.
        TakePendingScreenshot();
        RL.EndDrawing();
    }

    private void TakePendingScreenshot()
    {
        if (screenshotPath is null) return;
        string path = screenshotPath;
        var done = screenshotDone;
        // The request is cleared before the save and the callback, so it runs once and the
        // callback may ask for another screenshot.
        screenshotPath = null;
        screenshotDone = null;
        Exception? failure = null;
        try
        {
            Screenshot.SaveScreen(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
        }
        done?.Invoke(path, failure);
    }

    private void EnsureWorldTarget(int w, int h)
    {
        if (worldWidth == w && worldHeight == h && world.Id != 0) return;
        if (world.Id != 0) RL.UnloadRenderTexture(world);
        world = RL.LoadRenderTexture(w, h);
        // Point filtering keeps texel edges hard when the target is enlarged.
        RL.SetTextureFilter(world.Texture, TextureFilter.Point);
        worldWidth = w;
        worldHeight = h;
    }

    private void DrawSprites(RenderFrame frame, SpriteList list, WorldToTexels map)
    {
        // Sprites are drawn in list order, and the blend mode is switched only where neighbours
        // differ, since each switch makes raylib flush its batch.
        bool additive = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var d = ref list.At(i);
            if (d.tint.a <= 0f) continue;
            if (d.additive != additive)
            {
                if (additive) RL.EndBlendMode();
                if (d.additive) RL.BeginBlendMode(BlendMode.Additive);
                additive = d.additive;
            }
            DrawSprite(frame, d, map);
        }
        if (additive) RL.EndBlendMode();
    }

    private void DrawSprite(RenderFrame frame, in SpriteDraw d, WorldToTexels map)
    {
        var tex = textures.Get(frame.TextureOf(d));
        // A negative size mirrors as well, so combined with the matching flip flag the two cancel
        // out.
        bool flipX = d.flipX ^ (d.size.X < 0), flipY = d.flipY ^ (d.size.Y < 0);
        float w = MathF.Abs(d.size.X) * map.TexelsPerUnit, h = MathF.Abs(d.size.Y) * map.TexelsPerUnit;
        if (w <= 0 || h <= 0) return;
        var at = map.Point(d.position);
        // Off the target, whatever the rotation about the pivot: the arena is far larger than the view.
        float reach = w + h;
        // With the pivot inside the sprite, no corner is farther from it than the diagonal, which
        // is at most w + h: a 30 by 40 sprite reaches 50 texels at most and is tested with 70.
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > worldWidth || at.Y - reach > worldHeight) return;
        // Mirroring moves the pivot with the art: a pivot 0.25 from the left sits at 0.75 once
        // flipped.
        float px = flipX ? 1f - d.pivot.X : d.pivot.X;
        float py = flipY ? d.pivot.Y : 1f - d.pivot.Y; // pivot is from the bottom, texels go down
        var origin = new Vector2(px * w, py * h);
        if (d.rotation == 0f)
        {
            // Unrotated art lands on whole texels so it stays crisp.
            at = new Vector2(MathF.Round(at.X - origin.X) + origin.X, MathF.Round(at.Y - origin.Y) + origin.Y);
        }
        var s = d.source;
        // The source is relative to the texture's place on its page, hence the tex.X and tex.Y
        // offsets. raylib mirrors when a source width or height is negative.
        var src = new Rectangle(tex.X + s.X, tex.Y + s.Y, flipX ? -s.Width : s.Width, flipY ? -s.Height : s.Height);
        // raylib places the origin at the rectangle's X and Y and turns clockwise for positive
        // angles, so the angle is negated to turn the other way.
        RL.DrawTexturePro(tex.Page, src, new Rectangle(at.X, at.Y, w, h), origin, -d.rotation, Convert.ToRaylib(d.tint));
    }

    private void DrawShadows(List<ShadowDraw> list, WorldToTexels map)
    {
        foreach (var s in list)
        {
            if (s.alpha <= 0f) continue;
            var at = map.Point(s.position);
            float w = s.size.X * map.TexelsPerUnit, h = s.size.Y * map.TexelsPerUnit;
            // The disc is stretched to the shadow's size, so unequal sides give an ellipse,
            // centred on the position to the nearest texel.
            RL.DrawTexturePro(softDisc, new Rectangle(0, 0, softDisc.Width, softDisc.Height),
                new Rectangle(MathF.Round(at.X - w / 2f), MathF.Round(at.Y - h / 2f), w, h), Vector2.Zero, 0f,
                Convert.ToRaylib(new Color(0.05f, 0.02f, 0.08f, Math.Clamp(s.alpha, 0f, 1f))));
        }
    }

    private void DrawGlows(List<GlowDraw> list, WorldToTexels map)
    {
        if (list.Count == 0) return;
        RL.BeginBlendMode(BlendMode.Additive);
        foreach (var g in list)
        {
            float r = g.radius * map.TexelsPerUnit;
            if (r <= 0 || g.intensity <= 0) continue;
            var at = map.Point(g.position);
            var c = g.color;
            // Additive blending scales the added light by alpha, so intensity goes there. The
            // product stops at 1: alpha 0.5 at intensity 3 gives 1, not 1.5.
            var tint = new Color(c.r, c.g, c.b, Math.Clamp(c.a * g.intensity, 0f, 1f));
            RL.DrawTexturePro(glow, new Rectangle(0, 0, glow.Width, glow.Height),
                new Rectangle(at.X - r, at.Y - r, 2 * r, 2 * r), Vector2.Zero, 0f, Convert.ToRaylib(tint));
        }
        RL.EndBlendMode();
    }

    public void Dispose()
    {
        textures.Dispose();
        if (world.Id != 0) RL.UnloadRenderTexture(world);
        RL.UnloadTexture(glow);
        RL.UnloadTexture(softDisc);
    }
}

/// <summary>World units to texels of the render target, with the camera snapped to whole texels.</summary>
internal readonly struct WorldToTexels
{
    public readonly float TexelsPerUnit;
    private readonly float left, top;

    public WorldToTexels(CameraView cam)
    {
        // A virtual height of 180 over a view 10 units high gives 18 texels per unit, used for
        // both axes.
        TexelsPerUnit = cam.virtualHeight / cam.ViewHeight;
        // Snapping the view keeps the art from shimmering while the camera glides.
        left = MathF.Round((cam.center.X - cam.ViewWidth / 2f) * TexelsPerUnit);
        // World Y grows upwards and texel Y downwards, so the view's upper edge is the zero row.
        top = MathF.Round((cam.center.Y + cam.ViewHeight / 2f) * TexelsPerUnit);
    }

    /// <summary>
    /// With 18 texels per unit and a 16 by 10 view centred on (0, 0), left is -144 and top is 90,
    /// so world (1, 2) lands on texel (162, 54).
    /// </summary>
    public Vector2 Point(Vector2 world) => new(world.X * TexelsPerUnit - left, top - world.Y * TexelsPerUnit);
}
