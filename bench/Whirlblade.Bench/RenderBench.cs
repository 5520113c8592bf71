using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Whirlblade.Engine;
using Whirlblade.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;
using RColor = Raylib_cs.Color;

namespace Whirlblade.Bench;

/// <summary>
/// Frames per second in a real window (run it under a virtual display): the whole play scene frame
/// (simulation, collection, raylib drawing, swap) with a kept crowd of enemies, against a bare raylib
/// loop that draws the very sprites of the engine's last frame (same textures, source rectangles,
/// positions, order) into the same 320x180 target and scales it to the window.
/// </summary>
public static class RenderBench
{
    public static void Run(int[] crowds, int frames)
    {
        if (RaylibWindow.TryOpen(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, false, out string? error) is not { } window)
        {
            Report.Line("render", "skipped=1", $"no window: {error}; run under a virtual display (xvfb-run -a -s '-screen 0 1280x720x24' ...)");
            return;
        }
        RL.SetTargetFPS(0);
        var renderer = new TimedRenderer(new RaylibRenderer());
        try
        {
            foreach (int n in crowds)
            {
                using var scene = new PlayScene(renderer: renderer, window: window) { Invincible = true, CrowdSize = n };
                for (int i = 0; i < 60; i++) { scene.Prepare(); scene.Frame(); }
                var engineTimes = new FrameTimes(frames);
                renderer.Times = new FrameTimes(frames);
                for (int i = 0; i < frames; i++)
                {
                    scene.Prepare();
                    engineTimes.Begin();
                    scene.Frame();
                    engineTimes.End();
                }
                var drawTimes = renderer.Times;
                renderer.Times = null;
                var last = scene.Engine.Rendering.LastFrame;
                int drawn = last.floor.Count + last.sprites.Count;
                var bareTimes = BareLoop(last, frames);
                string how = $"window 1280x720 under the virtual display (software GL), uncapped; engine: whole frame of the play scene with {n} enemies kept alive (simulation + collection + raylib drawing + swap; engine_draw is the backend's Render call alone, which also draws shadows, glows and the interface), particles as the scene makes them; " +
                             $"bare: raylib alone drawing the {drawn} sprites (floor and world) of the engine's last frame into the same 320x180 target and scaling it to the window; {frames} frames each";
                Report.Line("render", $"enemies={n} sprites={drawn} engine_fps={Report.F(engineTimes.Fps, "0")} engine_median_ms={Report.F(engineTimes.Median)} engine_p99_ms={Report.F(engineTimes.P99)} " +
                                      $"engine_draw_median_ms={Report.F(drawTimes.Median)} shadows={last.shadows.Count} glows={last.glows.Count} screen_draws={last.screen.Count} " +
                                      $"bare_fps={Report.F(bareTimes.Fps, "0")} bare_median_ms={Report.F(bareTimes.Median)} overhead_ratio={Report.F(engineTimes.Median / bareTimes.Median, "0.00")}", how);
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
        public FrameTimes? Times;

        public void Render(RenderFrame frame)
        {
            Times?.Begin();
            inner.Render(frame);
            Times?.End();
        }
    }

    private static FrameTimes BareLoop(RenderFrame frame, int frames)
    {
        var cam = frame.camera;
        var target = RL.LoadRenderTexture(cam.virtualWidth, cam.virtualHeight);
        var textures = new Dictionary<int, RTexture>();
        var draws = new List<(RTexture tex, Rectangle src, Rectangle dst, Vector2 origin, float rot, RColor tint)>();
        float tpu = cam.virtualHeight / cam.ViewHeight;
        float left = (cam.center.X - cam.ViewWidth / 2f) * tpu, top = (cam.center.Y + cam.ViewHeight / 2f) * tpu;
        foreach (var list in new[] { frame.floor, frame.sprites })
            foreach (var d in list)
            {
                if (d.texture is null) continue;
                if (!textures.TryGetValue(d.texture.Id, out var tex)) textures[d.texture.Id] = tex = Upload(d.texture.Image);
                float w = MathF.Abs(d.size.X) * tpu, h = MathF.Abs(d.size.Y) * tpu;
                var origin = new Vector2(d.pivot.X * w, (1 - d.pivot.Y) * h);
                var at = new Vector2(d.position.X * tpu - left, top - d.position.Y * tpu);
                var c = d.tint;
                draws.Add((tex, new Rectangle(d.source.X, d.source.Y, d.flipX ? -d.source.Width : d.source.Width, d.source.Height),
                    new Rectangle(at.X, at.Y, w, h), origin, -d.rotation,
                    new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255))));
            }
        var times = new FrameTimes(frames);
        for (int i = 0; i < frames + 30; i++)
        {
            bool timed = i >= 30;
            if (timed) times.Begin();
            RL.BeginTextureMode(target);
            RL.ClearBackground(RColor.Black);
            foreach (var d in draws) RL.DrawTexturePro(d.tex, d.src, d.dst, d.origin, d.rot, d.tint);
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(RColor.Black);
            int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            var vp = Viewport.Fit(sw, sh, cam.virtualWidth, cam.virtualHeight);
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, cam.virtualWidth, -cam.virtualHeight), new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, RColor.White);
            RL.EndDrawing();
            if (timed) times.End();
        }
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        RL.UnloadRenderTexture(target);
        return times;
    }

    private static unsafe RTexture Upload(ImageData image)
    {
        fixed (byte* pixels = image.Rgba)
        {
            var img = new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(t, TextureFilter.Point);
            return t;
        }
    }
}
