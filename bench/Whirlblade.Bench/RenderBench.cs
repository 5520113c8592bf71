/*
 * Measures how close the engine comes to plain raylib when both put the same picture in a window.
 * For each crowd size, Run warms up a play scene, then alternates rounds of timed engine frames
 * with rounds of BareLoop, which redraws the engine's last frame from lists worked out beforehand.
 * One window and one TimedRenderer serve the whole run; the renderer's Times field is set and
 * cleared around the measured rounds, so the backend's share of a frame is sampled there alone.
 * Everything here needs the window's GL context, so the window is opened first and closed last.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Whirlblade.Engine;
using Whirlblade.Engine.Raylib;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Whirlblade.Bench;

/// <summary>
/// Frames per second in a real window (run it under a virtual display): the whole play scene frame
/// (simulation, collection, raylib drawing, swap) with a kept crowd of enemies, against a bare raylib
/// loop that does the drawing work of the engine's last frame (the same sprites from one atlas page,
/// the same shadows and glows, same order and blending) into the same 320x180 target and scales it
/// to the window.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// The frames are shared out over the rounds by whole division: 300 gives 5 rounds of 60, and
    /// 303 gives the same 300 samples.
    /// </summary>
    public static void Run(int[] crowds, int frames)
    {
        // Without a display this is a skipped result and not an error: the line is reported and
        // the caller carries on with its next benchmark.
        if (RaylibWindow.TryOpen(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, false, out string? error) is not { } window)
        {
            Report.Line("render", "skipped=1", $"no window: {error}; run under a virtual display (xvfb-run -a -s '-screen 0 1280x720x24' ...)");
            return;
        }
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and both sides would
        // show the cap instead of their cost.
        RL.SetTargetFPS(0);
        var renderer = new TimedRenderer(new RaylibRenderer());
        try
        {
            foreach (int n in crowds)
            {
                // Being unhurt keeps the run from ending halfway through the measurement, which
                // would change the picture being drawn.
                using var scene = new PlayScene(renderer: renderer, window: window) { Invincible = true, CrowdSize = n };
                // Sixty untimed frames let the crowd appear (the first Frame creates it) and
                // first-use costs pass. Times is still null here, so the renderer records nothing
                // either.
                for (int i = 0; i < 60; i++) { scene.Prepare(); scene.Frame(); }
                // Engine and bare loop take turns in rounds, so that the load of a shared machine falls on both alike.
                const int Rounds = 5;
                var engineTimes = new FrameTimes(frames);
                var bareTimes = new FrameTimes(frames);
                renderer.Times = new FrameTimes(frames);
                for (int round = 0; round < Rounds; round++)
                {
                    for (int i = 0; i < frames / Rounds; i++)
                    {
                        // Stays outside the timing because it is the benchmark's own bookkeeping;
                        // the replacements for dead enemies are made inside Frame and are counted.
                        scene.Prepare();
                        engineTimes.Begin();
                        scene.Frame();
                        engineTimes.End();
                    }
                    // The picture handed over is the one this engine round ended on, so the bare
                    // loop's load follows the scene from round to round.
                    BareLoop(scene.Engine.Rendering.LastFrame, frames / Rounds, bareTimes);
                }
                var drawTimes = renderer.Times;
                // Switches the sampling off again, so the next crowd size's warm-up leaves no
                // samples.
                renderer.Times = null;
                var last = scene.Engine.Rendering.LastFrame;
                int drawn = last.floor.Count + last.sprites.Count;
                string how = "window 1280x720 under the virtual display (software GL), uncapped; " +
                             $"engine: whole frame of the play scene with {n} enemies kept alive (simulation + collection + raylib drawing + swap; " +
                             "engine_draw is the backend's Render call alone, which also draws shadows, glows and the interface), " +
                             "particles as the scene makes them; " +
                             $"bare: raylib alone drawing the {drawn} sprites (floor and world, packed into one atlas page), " +
                             $"the {last.shadows.Count} shadows " +
                             $"and {last.glows.Count} glows of the engine's last frame into the same 320x180 target, scaling it to the window and drawing " +
                             $"the {last.screen.Count} interface draws over it (texts in the same font, sizes and outlines; " +
                             "boxes and images as filled rectangles); " +
                             $"{frames} frames each, in 5 alternating rounds; fps_ratio = engine fps / bare fps (1 = as fast as raylib alone)";
                // Frames per second are 1000 / median, so the ratio of rates is the bare median
                // over the engine median: 2 ms bare against 4 ms engine is 500 against 250 fps, a
                // ratio of 0.50.
                Report.Line("render", $"enemies={n} sprites={drawn} engine_fps={Report.F(engineTimes.Fps, "0")} " +
                                      $"engine_median_ms={Report.F(engineTimes.Median)} engine_p99_ms={Report.F(engineTimes.P99)} " +
                                      $"engine_draw_median_ms={Report.F(drawTimes.Median)} shadows={last.shadows.Count} glows={last.glows.Count} " +
                                      $"screen_draws={last.screen.Count} bare_fps={Report.F(bareTimes.Fps, "0")} bare_median_ms={Report.F(bareTimes.Median)} " +
                                      $"fps_ratio={Report.F(bareTimes.Median / engineTimes.Median, "0.00")}", how);
            }
        }
        finally
        {
            renderer.Inner.Dispose(); // textures go before the window that owns the GL context
            window.Close();
        }
    }

    /// <summary>Times the backend's drawing of each frame.</summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : IRenderer
    {
        public RaylibRenderer Inner => inner;
        /// <summary>
        /// Null turns the timing off while drawing goes on as before.
        /// </summary>
        public FrameTimes? Times;

        public void Render(RenderFrame frame)
        {
            Times?.Begin();
            inner.Render(frame);
            Times?.End();
        }
    }

    // The bare loop does the drawing work of the engine's frame with raylib alone: the textures packed
    // into one atlas page (as the backend packs them), the floor, a soft shadow per shadow record, the
    // sprites (additive ones in additive blending), the glows, the scaled copy to the window, and the
    // interface on top: its texts in the same font at the same sizes with the same outlines (eight
    // shadow copies, or one drop shadow at the font's own size), its boxes and images as filled
    // rectangles of their places (the same area to fill).
    private const int AtlasSize = 2048;

    /// <summary>
    /// Everything that can be worked out once (texture packing, positions, tints, text sizes) is
    /// done before the loop, so the samples hold little but raylib calls. Samples are added to the
    /// caller's list, which gathers them over the rounds.
    /// </summary>
    private static void BareLoop(RenderFrame frame, int frames, FrameTimes times)
    {
        var cam = frame.camera;
        var target = RL.LoadRenderTexture(cam.virtualWidth, cam.virtualHeight);
        var atlas = RL.LoadTextureFromImage(RL.GenImageColor(AtlasSize, AtlasSize, RColor.Blank));
        RL.SetTextureFilter(atlas, TextureFilter.Point);
        // White at the centre and clear at the edge, so a tint alone gives each shadow its colour;
        // the larger picture below does the same for glows.
        var disc = RL.LoadTextureFromImage(RL.GenImageGradientRadial(32, 32, 0f, RColor.White, RColor.Blank));
        var glow = RL.LoadTextureFromImage(RL.GenImageGradientRadial(64, 64, 0f, RColor.White, RColor.Blank));
        var ownTextures = new List<RTexture>();
        // Keyed by texture id: a texture is uploaded at its first sprite, and later sprites reuse
        // its page and corner.
        var placed = new Dictionary<int, (RTexture page, int x, int y)>();
        int shelfX = 2, shelfY = 0, shelfH = 0;
        var floor = new List<(RTexture tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint, bool add)>();
        var sprites = new List<(RTexture tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint, bool add)>();
        // Target pixels per world unit: a view 18 units high on 180 pixels gives 10.
        float tpu = cam.virtualHeight / cam.ViewHeight;
        float left = (cam.center.X - cam.ViewWidth / 2f) * tpu, top = (cam.center.Y + cam.ViewHeight / 2f) * tpu;
        // World y grows upwards and target y downwards, hence the swapped subtraction. With 10
        // pixels a unit and a 32 x 18 view centred on (0, 0), left is -160 and top is 90, so the
        // point (1, 2) lands on (170, 70).
        Vector2 Map(Vector2 p) => new(p.X * tpu - left, top - p.Y * tpu);
        foreach (var (list, into) in new[] { (frame.floor, floor), (frame.sprites, sprites) })
            foreach (var d in list)
            {
                if (d.tint.a <= 0f) continue;
                var texture = frame.TextureOf(d);
                if (!placed.TryGetValue(texture.Id, out var at))
                {
                    var img = texture.Image;
                    // A picture over 256 pixels on either side gets a texture of its own, with its
                    // corner at (0, 0), and takes no atlas space.
                    if (img.Width > 256 || img.Height > 256)
                    {
                        var own = Upload(img);
                        ownTextures.Add(own);
                        at = (own, 0, 0);
                    }
                    else
                    {
                        // Pictures fill the atlas in rows, and a row is as high as its tallest
                        // picture plus the gap. At x = 2000 a picture 64 wide would need 2066 of
                        // 2048 pixels, so it starts the next row.
                        if (shelfX + img.Width + 2 > AtlasSize) { shelfX = 2; shelfY += shelfH; shelfH = 0; }
                        RL.UpdateTextureRec(atlas, new Rectangle(shelfX, shelfY, img.Width, img.Height), img.Rgba);
                        at = (atlas, shelfX, shelfY);
                        // The two free pixels keep a neighbour's edge out of a sprite's samples.
                        shelfX += img.Width + 2;
                        shelfH = Math.Max(shelfH, img.Height + 2);
                    }
                    placed[texture.Id] = at;
                }
                float w = MathF.Abs(d.size.X) * tpu, h = MathF.Abs(d.size.Y) * tpu;
                // The pivot counts from the bottom and raylib's origin from the top: a pivot of
                // (0.5, 0) on a 16 x 16 sprite becomes (8, 16), its feet.
                var origin = new Vector2(d.pivot.X * w, (1 - d.pivot.Y) * h);
                var p = Map(d.position);
                var c = d.tint;
                // The source moves by the texture's corner on its page, and a negative source
                // width makes raylib mirror the sprite. The rotation changes sign because the y
                // axis was turned over.
                into.Add((at.page, new Rectangle(at.x + d.source.X, at.y + d.source.Y, d.flipX ? -d.source.Width : d.source.Width, d.source.Height),
                    new Rectangle(p.X, p.Y, w, h), origin, -d.rotation,
                    new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255)), d.additive));
            }
        var shadows = new List<(Rectangle dst, RColor tint)>();
        foreach (var sh in frame.shadows)
        {
            if (sh.alpha <= 0f) continue;
            var p = Map(sh.position);
            float w = sh.size.X * tpu, h = sh.size.Y * tpu;
            // The record holds the centre and the rectangle wants the top left corner, so half the
            // size comes off. Clamping keeps an alpha above 1 at 255, since the byte cast does not
            // saturate.
            shadows.Add((new Rectangle(p.X - w / 2f, p.Y - h / 2f, w, h), new RColor((byte)13, (byte)5, (byte)20, (byte)(Math.Clamp(sh.alpha, 0f, 1f) * 255))));
        }
        var glows = new List<(Rectangle dst, RColor tint)>();
        foreach (var g in frame.glows)
        {
            float r = g.radius * tpu;
            if (r <= 0 || g.intensity <= 0) continue;
            var p = Map(g.position);
            var gc = g.color;
            // Intensity strengthens the glow through its alpha: 0.5 at intensity 3 makes 1.5,
            // which is held at 1.
            var tint = new RColor((byte)(gc.r * 255), (byte)(gc.g * 255), (byte)(gc.b * 255), (byte)(Math.Clamp(gc.a * g.intensity, 0f, 1f) * 255));
            glows.Add((new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r), tint));
        }
        var screen = ScreenWork(frame);
        var font = RL.GetFontDefault();
        var discSrc = new Rectangle(0, 0, disc.Width, disc.Height);
        var glowSrc = new Rectangle(0, 0, glow.Width, glow.Height);

        // Keeps the list's order, since later sprites cover earlier ones, and changes the blend
        // mode only where the flag changes: plain, additive, additive, plain costs one begin and
        // one end.
        void DrawList(List<(RTexture tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint, bool add)> list)
        {
            bool additive = false;
            foreach (var d in list)
            {
                if (d.add != additive)
                {
                    if (additive) RL.EndBlendMode();
                    if (d.add) RL.BeginBlendMode(BlendMode.Additive);
                    additive = d.add;
                }
                RL.DrawTexturePro(d.tex, d.src, d.dst, d.origin, d.rot, d.tint);
            }
            // A list ending on an additive sprite would otherwise leave that mode on for the
            // shadows or glows drawn next.
            if (additive) RL.EndBlendMode();
        }

        // The first ten frames are drawn but not timed, so the fresh textures have been used
        // before sampling starts: for 60 frames, i runs to 69 and samples from 10.
        for (int i = 0; i < frames + 10; i++)
        {
            bool timed = i >= 10;
            if (timed) times.Begin();
            RL.BeginTextureMode(target);
            RL.ClearBackground(RColor.Black);
            DrawList(floor);
            foreach (var sh in shadows) RL.DrawTexturePro(disc, discSrc, sh.dst, Vector2.Zero, 0f, sh.tint);
            DrawList(sprites);
            if (glows.Count > 0)
            {
                RL.BeginBlendMode(BlendMode.Additive);
                foreach (var g in glows) RL.DrawTexturePro(glow, glowSrc, g.dst, Vector2.Zero, 0f, g.tint);
                RL.EndBlendMode();
            }
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(RColor.Black);
            int sw = RL.GetScreenWidth(), sh2 = RL.GetScreenHeight();
            var vp = Viewport.Fit(sw, sh2, cam.virtualWidth, cam.virtualHeight);
            // The target's colours were already weighted by alpha when the sprites were blended
            // in, and its own alpha dropped on the way: a sprite of alpha 0.5 over opaque black
            // leaves 0.75. Ordinary blending would multiply by that again and darken the picture;
            // this mode copies the colours unchanged onto black.
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            // OpenGL keeps a render texture bottom row first, so the negative source height turns
            // the picture upright.
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, cam.virtualWidth, -cam.virtualHeight),
                new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, RColor.White);
            RL.EndBlendMode();
            foreach (var d in screen)
            {
                if (d.text is null) { RL.DrawRectangleRec(d.box, d.color); continue; }
                // The shadow copies go first so that the text itself lies on top; an empty array
                // draws none.
                foreach (var o in d.outline) RL.DrawTextEx(font, d.text, d.at + o, d.size, d.spacing, d.shadow);
                RL.DrawTextEx(font, d.text, d.at, d.size, d.spacing, d.color);
            }
            RL.EndDrawing();
            // Taken after EndDrawing, so the buffer swap counts here as it does in the engine's
            // frame.
            if (timed) times.End();
        }
        // The method runs once per round and loads its textures anew each time; without these
        // calls they would pile up on the GPU over rounds and crowd sizes.
        foreach (var t in ownTextures) RL.UnloadTexture(t);
        RL.UnloadTexture(atlas);
        RL.UnloadTexture(disc);
        RL.UnloadTexture(glow);
        RL.UnloadRenderTexture(target);
    }

    /// <summary>
    /// The eight neighbours of a pixel, scaled by the outline's thickness in ScreenWork.
    /// </summary>
    private static readonly Vector2[] Ring = [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    /// <summary>The interface's draws of the frame as raylib calls: texts placed once here (measured outside the timed loop), the rest as boxes.</summary>
    private static List<(string? text, Vector2 at, float size, float spacing, RColor color, RColor shadow, Vector2[] outline, Rectangle box)>
        ScreenWork(RenderFrame frame)
    {
        var font = RL.GetFontDefault();
        // At least 1, because the font size is divided by it below.
        int fontBase = Math.Max(1, font.BaseSize);
        var work = new List<(string?, Vector2, float, float, RColor, RColor, Vector2[], Rectangle)>();
        foreach (var d in frame.screen)
        {
            var c = new RColor((byte)(d.color.r * 255), (byte)(d.color.g * 255), (byte)(d.color.b * 255), (byte)(d.color.a * 255));
            if (d.kind != ScreenDrawKind.Text)
            {
                // A null text marks a plain box for the drawing loop, which then reads just the
                // rectangle and the colour.
                work.Add((null, default, 0, 0, c, c, [], new Rectangle(d.x, d.y, d.width, d.height)));
                continue;
            }
            if (string.IsNullOrEmpty(d.text)) continue;
            // The bitmap font stays sharp at whole multiples of its base size. With a base of 10,
            // size 24 gives k = 2 and is drawn at 20, while size 4 rounds to 0 and is raised to 1.
            int k = Math.Max(1, (int)MathF.Round(d.fontSize / fontBase));
            float size = k * fontBase;
            var measured = RL.MeasureTextEx(font, d.text, size, k);
            // Centres the text in its place and rounds to whole pixels, so the letters do not fall
            // between two.
            var at = new Vector2(MathF.Round(d.x + (d.width - measured.X) / 2f), MathF.Round(d.y + (d.height - measured.Y) / 2f));
            int t = Math.Min(k, 4);
            // At k = 1 one copy down and to the right stands in for the outline; k = 3 gives eight
            // copies 3 pixels out, and k = 6 stops at 4 pixels.
            Vector2[] outline = !d.outline ? [] : k == 1 ? [new Vector2(1, 1)] : Ring.Select(o => o * t).ToArray();
            // The shadow takes the text's alpha, so the two fade together.
            work.Add((d.text, at, size, k, c, new RColor((byte)12, (byte)8, (byte)18, c.A), outline, default));
        }
        return work;
    }

    private static unsafe RTexture Upload(ImageData image)
    {
        // Pins the managed array while raylib reads it through the pointer. The upload copies the
        // pixels to the GPU, so the pointer is not needed afterwards, and the array stays the
        // garbage collector's to free.
        fixed (byte* pixels = image.Rgba)
        {
            var img = new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(t, TextureFilter.Point);
            return t;
        }
    }
}
