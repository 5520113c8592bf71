using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Whirlblade.Engine;
using Whirlblade.Engine.Raylib;
using Whirlblade.Game;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade;

/// <summary>Runs the game in a desktop window until it is closed, the game quits or --frames is reached.</summary>
internal static class DesktopLauncher
{
    public static int Run(CommandLine options, string dataDir, InputScript? script, TextWriter stderr)
    {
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

        var audioNotes = new List<string>();
        var audio = RaylibAudio.Open(audioNotes.Add);
        foreach (var note in audioNotes) stderr.WriteLine("whirlblade: " + note);
        var input = new RaylibInput(script);
        var renderer = new RaylibRenderer();
        GameEngine? engine = null;
        int exit = 0;
        try
        {
            engine = new GameEngine(new EngineOptions
            {
                DataDirectory = dataDir,
                Seed = options.Seed,
                Verbose = options.Verbose,
                InputSource = input,
                Renderer = renderer,
                AudioDevice = audio,
                Window = window,
                RecordSounds = false, // a long session would otherwise keep every sound ever played
                ErrorOutput = stderr,
            });
            foreach (var note in audioNotes) engine.Log.Write(note);
            GameSetup.Install(engine, new GameSettings { LeaderboardId = options.LeaderboardId });
            if (!Program.StartScene(engine, options.Scene, stderr)) return 2;

            MainLoop(engine, window, input, renderer, options.Frames, dataDir);
            KeepWindowSettings(engine, window);

            if (options.ScreenshotPath is not null && !SaveLastFrame(engine, renderer, options.ScreenshotPath, stderr)) exit = 1;
            engine.Shutdown();
            if (options.DumpStatePath is not null) Program.WriteSnapshot(engine, options.DumpStatePath);
            return exit;
        }
        catch (Exception e)
        {
            return Program.ReportUnexpected(engine, dataDir, e, stderr);
        }
        finally
        {
            engine?.Dispose();
            renderer.Dispose();
            window.Close();
        }
    }

    private static void MainLoop(GameEngine engine, RaylibWindow window, RaylibInput input, RaylibRenderer renderer, int? frames, string dataDir)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0, targetFps = int.MinValue;
        var focus = new FocusWatch(window.IsFocused, window.IsMinimized);
        // Ctrl+C or a polite kill ends the loop like closing the window, so the store is saved on the way out.
        int stopSignal = 0;
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            Volatile.Write(ref stopSignal, 1);
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        while (!window.ShouldClose && !engine.QuitRequested && (frames is null || frame < frames) && Volatile.Read(ref stopSignal) == 0)
        {
            if (engine.Time.targetFrameRate != targetFps)
            {
                targetFps = engine.Time.targetFrameRate;
                Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }
            input.CollectPresses();
            HandleShortcuts(engine, input, renderer, dataDir);
            // Only a running round pauses: on the menus an Escape would close a panel or pass an any-key screen.
            if (focus.Lost(window.IsFocused, window.IsMinimized) && engine.Time.timeScale == 1f
                && engine.Scenes.ActiveSceneName == BaseGameScene.Name)
                input.PressPauseKeyOnce();

            double now = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            engine.RunFrame(dt);
            frame++;
        }
    }

    /// <summary>Full screen (F11 may have switched it) and the windowed size, for the next start.</summary>
    private static void KeepWindowSettings(GameEngine engine, RaylibWindow window)
    {
        var settings = PlayerSettings.Current;
        settings.SetFullScreen(window.IsFullscreen, engine.Time.unscaledTime);
        if (!window.IsFullscreen) settings.RememberWindow(window.Width, window.Height);
        settings.Flush();
    }

    private static void HandleShortcuts(GameEngine engine, RaylibInput input, RaylibRenderer renderer, string dataDir)
    {
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.WentDown(KeyboardKey.F11) || (alt && input.WentDown(KeyboardKey.Enter)))
            engine.Screen.fullScreen = !engine.Screen.fullScreen;
        if (input.WentDown(KeyboardKey.F12))
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            renderer.RequestScreenshot(Path.Combine(dataDir, name), (path, failure) =>
                engine.Log.Write(failure is null ? $"screenshot saved: {path}" : $"screenshot failed: {failure.Message}"));
        }
    }

    /// <summary>Draws the last frame once more and saves it.</summary>
    private static bool SaveLastFrame(GameEngine engine, RaylibRenderer renderer, string path, TextWriter stderr)
    {
        Exception? failed = null;
        renderer.RequestScreenshot(path, (_, e) => failed = e);
        renderer.Render(engine.Rendering.LastFrame);
        if (failed is null) return true;
        stderr.WriteLine($"whirlblade: cannot save the screenshot {path}: {failed.Message}");
        return false;
    }
}
