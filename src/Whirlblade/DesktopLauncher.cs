using System.Diagnostics;
using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Engine.Raylib;
using Whirlblade.Game;
using Whirlblade.Game.Art;
using Whirlblade.Game.Replays;
using Whirlblade.Game.Ui;

namespace Whirlblade;

/// <summary>Runs the game in a desktop window until it is closed, the game quits or --frames is reached.</summary>
internal static class DesktopLauncher
{
    /// <summary>The window icon's side: twice the art's grid, whole texels; window systems scale it for their bars.</summary>
    private const int WindowIconPixels = 2 * GameArt.IconTexels;

    public static int Run(CommandLine options, string dataDir, InputScript? script, TextWriter stderr)
    {
        Replay? firstReplay = null;
        if (options.Command == CommandLine.Mode.Replay && (firstReplay = ReplayCommands.Load(options.ReplayPath!, stderr)) is null) return 2;

        // The command line wins over what the player's settings file kept from the last session.
        // Read before the game's log exists: what this read sets aside (a damaged file, a folder) is said on stderr.
        var kept = PlayerSettings.Load(Path.Combine(dataDir, PlayerSettings.FileName), line => stderr.WriteLine("whirlblade: " + line));
        bool keptSize = kept.windowWidth > 0 && options.Width is null;
        var window = RaylibWindow.TryOpen(options.Width ?? (keptSize ? kept.windowWidth : RaylibWindow.DefaultWidth),
            options.Height ?? (keptSize ? kept.windowHeight : RaylibWindow.DefaultHeight),
            options.Fullscreen || kept.fullScreen, out string? why);
        if (window is null)
        {
            stderr.WriteLine($"whirlblade: cannot open a window: {why}; use --headless");
            return 1;
        }
        window.SetIcon(GameArt.Icon(WindowIconPixels));

        var audioNotes = new List<string>();
        var audio = RaylibAudio.Open(audioNotes.Add);
        foreach (var note in audioNotes) stderr.WriteLine("whirlblade: " + note);
        var input = new RaylibInput(script);
        var renderer = new RaylibRenderer();
        bool shotTaken = false;
        try
        {
            var platform = new DesktopPlatform(window, input, renderer, dataDir);
            return Program.RunSession(options, dataDir, stderr, new HostSeams(input, platform)
            {
                FirstReplay = firstReplay,
                Watch = (engine, replay, maxFrames) =>
                {
                    int shown = ReplayViewer.Watch(replay, window, renderer, audio, maxFrames, () => false, engine.Log.Write,
                        options.ScreenshotPath is { } shot ? last => shotTaken = SaveLastFrame(last, renderer, shot, stderr) : null);
                    platform.Restart();
                    return shown;
                },
                Renderer = renderer,
                Audio = audio,
                Window = window,
                Started = engine => { foreach (var note in audioNotes) engine.Log.Write(note); },
                Ending = engine =>
                {
                    KeepWindowSettings(engine, window);
                    int code = 0;
                    // A session that ended while the replay was shown has the replay's picture already.
                    if (options.ScreenshotPath is not null && !(engine.Time.frameCount == 0 && shotTaken))
                        code = SaveLastFrame(engine.Rendering.LastFrame, renderer, options.ScreenshotPath, stderr) ? 0 : 1;
                    // What is left (the leaderboard's last upload may take seconds) goes on without a frozen black window.
                    window.Hide();
                    return code;
                },
            });
        }
        finally
        {
            renderer.Dispose();
            window.Close();
        }
    }

    /// <summary>The window around the host loop: its close button, the real clock, the frame-rate target and the window shortcuts.</summary>
    private sealed class DesktopPlatform(RaylibWindow window, RaylibInput input, RaylibRenderer renderer, string dataDir) : IHostPlatform
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double last;
        private int targetFps = int.MinValue;

        public bool CloseRequested => window.ShouldClose;

        /// <summary>The next frame is a first frame again (after a replay was shown, the real time since is not the game's).</summary>
        public void Restart() => restart = true;
        private bool restart;

        public float FrameSeconds(int frame)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 || restart ? 1f / 60f : Time.RealFrameSeconds(now - last);
            restart = false;
            last = now;
            return dt;
        }

        public void BeforeFrame(GameEngine engine)
        {
            if (engine.Time.targetFrameRate != targetFps)
            {
                targetFps = engine.Time.targetFrameRate;
                window.SetTargetFrameRate(targetFps);
            }
            input.CollectPresses();
            HandleShortcuts(engine, input, renderer, dataDir);
        }
    }

    /// <summary>Full screen (F11 may have switched it) and the windowed size, for the next start.</summary>
    private static void KeepWindowSettings(GameEngine engine, RaylibWindow window)
    {
        var settings = PlayerSettings.Of(engine);
        settings.SetFullScreen(window.IsFullscreen, engine.Time.unscaledTime);
        if (!window.IsFullscreen) settings.RememberWindow(window.Width, window.Height);
        settings.Flush();
    }

    private static void HandleShortcuts(GameEngine engine, RaylibInput input, RaylibRenderer renderer, string dataDir)
    {
        if (input.WentDown(WindowKeys.FullScreen) || (input.AltHeld && input.WentDown(Key.Enter)))
            engine.Screen.fullScreen = !engine.Screen.fullScreen;
        if (input.WentDown(WindowKeys.Screenshot))
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            renderer.RequestScreenshot(Path.Combine(dataDir, name), (path, failure) =>
                engine.Log.Write(failure is null ? $"screenshot saved: {path}" : $"screenshot failed: {failure.Message}"));
        }
    }

    /// <summary>Draws the last frame once more and saves it.</summary>
    private static bool SaveLastFrame(RenderFrame last, RaylibRenderer renderer, string path, TextWriter stderr)
    {
        Exception? failed = null;
        renderer.RequestScreenshot(path, (_, e) => failed = e);
        renderer.Render(last);
        if (failed is null) return true;
        stderr.WriteLine($"whirlblade: cannot save the screenshot {path}: {failed.Message}");
        return false;
    }
}
