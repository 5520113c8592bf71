using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;

namespace Whirlblade;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program; exit codes: 0 done, 1 unexpected failure, 2 bad command line or script.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"whirlblade: {e.Message}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(BuildVersion.Line);
            return 0;
        }

        if (options.Command == CommandLine.Mode.Catalog)
        {
            stdout.WriteLine(Game.CatalogJson.Write());
            return 0;
        }
        if (options.Command == CommandLine.Mode.Verify) return ReplayCommands.Verify(options.VerifyPaths, options.VerifyLimits, options.VerifyJobs, stdout);
        if (RunChecks.OutputFiles(options) is { } unusable)
        {
            stderr.WriteLine("whirlblade: " + unusable);
            return 2;
        }
        if (options.Command == CommandLine.Mode.Replay && options.Headless) return ReplayCommands.Headless(options, stdout, stderr);

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"script:{e.Line}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"whirlblade: cannot read the script {options.ScriptPath}: {e.Message}");
                return 2;
            }
        }

        // Held until the program ends: one game per data folder.
        using var folderLock = RunChecks.DataFolder(options, stderr, out string dataDir, out bool inUse);
        if (folderLock is null)
        {
            if (inUse && !options.Headless) InUseWindow.Show(options, DataFolderLock.InUseMessage(dataDir));
            return 2;
        }

        if (!options.Headless)
            return DesktopLauncher.Run(options, dataDir, script, stderr);
        return RunSession(options, dataDir, stderr, new HostSeams(script ?? (IInputSource)new NullInputSource(),
            options.Realtime ? new RealtimeHeadlessPlatform() : new HeadlessPlatform()));
    }

    /// <summary>
    /// One session of the game on the host loop: the engine made with the seams given, the game
    /// installed, the first scene, the frames, then the store saved and the snapshot written.
    /// </summary>
    internal static int RunSession(CommandLine options, string dataDir, TextWriter stderr, HostSeams seams)
    {
        GameEngine? engine = null;
        try
        {
            engine = new GameEngine(new EngineOptions
            {
                DataDirectory = dataDir,
                Seed = options.Seed,
                Verbose = options.Verbose,
                InputSource = seams.Input,
                Renderer = seams.Renderer,
                AudioDevice = seams.Audio,
                Window = seams.Window,
                RecordSounds = false, // nothing reads the list here, and a long session would keep every sound ever played
                ErrorOutput = stderr,
                Disk = seams.Disk,
                LogHeading = BuildVersion.Line,
            });
            // The session's thread reads the class-wide values of this engine between its frames too.
            engine.World.MakeCurrent();
            seams.Started?.Invoke(engine);
            GameSetup.Install(engine, new GameSettings
            {
                LeaderboardId = options.LeaderboardId, RecordFirstRunTo = options.RecordPath,
                LeaderboardUrl = options.LeaderboardUrl, UseKeptLeaderboardUrl = true,
            });
            UseAutopilot(engine, options);
            if (!UseDaily(engine, options, stderr)) return 2;
            if (!StartScene(engine, options.Daily ? Game.Scenes.BaseGameScene.Name : options.Scene, stderr)) return 2;
            var host = new GameHost(engine, seams.Platform);
            if (options.ExitOnDeath)
                host.FrameDone += () =>
                {
                    if (RunWatch.PlayerHasDied) host.RequestStop();
                };
            byte[]? watch = null;
            RunRecorder.Of(engine)!.WatchRequested += bytes =>
            {
                watch = bytes;
                host.Interrupt();
            };
            int watched = 0;
            int? Left() => options.Frames is null ? null : Math.Max(0, options.Frames.Value - host.FramesRun - watched);
            if (seams.FirstReplay is not null) watched += WatchThenTitle(engine, seams, seams.FirstReplay, Left());
            while (Left() is null or > 0)
            {
                host.Run(Left());
                if (watch is null || host.StopRequested || engine.QuitRequested || seams.Platform.CloseRequested) break;
                var bytes = watch;
                watch = null;
                try
                {
                    watched += Watch(engine, seams, ReplayFile.Read(bytes), Left());
                }
                catch (ReplayFormatException e)
                {
                    engine.Log.Write("replay: cannot watch it: " + e.Message);
                }
            }
            RunRecorder.Of(engine)?.EndSession();
            int exit = seams.Ending?.Invoke(engine) ?? 0;
            GameSetup.EndSession(engine);
            host.Finish(options.DumpStatePath);
            return exit;
        }
        catch (Exception e)
        {
            return Program.ReportUnexpected(engine, dataDir, e, stderr);
        }
        finally
        {
            engine?.Dispose();
        }
    }

    /// <summary>With --autopilot the autopilot is the input, at its level: it plays, and at a death plays again unless --exit-on-death.</summary>
    /// <remarks>The autopilot's runs are not a person playing: they go to a leaderboard server unranked.</remarks>
    private static void UseAutopilot(GameEngine engine, CommandLine options)
    {
        if (options.Autopilot is not { } skill) return;
        engine.InputSource = new Game.Autopilot.Autopilot(engine, skill) { PlayAgain = !options.ExitOnDeath };
        if (GameSettings.Current.RunTickets is OnlineGamesService online) online.RankedRuns = false;
    }

    /// <summary>Waited for at the start of <c>--daily</c>: the day, its ticket and the ghost.</summary>
    public static readonly TimeSpan DailyWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// <c>--ghost FILE</c>: the replay shown beside the runs; <c>--daily</c>: the day's run is made ready
    /// (the session starts in it). False, after a message, when either cannot be had.
    /// </summary>
    private static bool UseDaily(GameEngine engine, CommandLine options, TextWriter stderr)
    {
        var daily = Game.Daily.DailyRun.Of(engine);
        if (options.GhostPath is not null)
        {
            if (ReplayCommands.Load(options.GhostPath, stderr) is not { } ghost) return false;
            daily.GhostOverride = ghost;
        }
        if (!options.Daily) return true;
        if (Game.Daily.DailyRun.PrepareNow(engine, DailyWait) is not { } why) return true;
        stderr.WriteLine("whirlblade: --daily: " + why);
        return false;
    }

    /// <summary>A replay given on the command line, then the session goes on at the title.</summary>
    private static int WatchThenTitle(GameEngine engine, HostSeams seams, Replay replay, int? maxFrames)
    {
        int frames = Watch(engine, seams, replay, maxFrames);
        engine.Scenes.LoadScene(0);
        return frames;
    }

    /// <summary>
    /// Shows a replay (in the window, or played through headless); the session's own engine waits
    /// meanwhile, untouched, and goes on where it was (the death menu or the leaderboard that opened
    /// the replay). Returns the window frames it took (headless, the replay's frames are not the
    /// session's and do not count against --frames).
    /// </summary>
    private static int Watch(GameEngine engine, HostSeams seams, Replay replay, int? maxFrames)
    {
        int frames = 0;
        if (seams.Watch is not null) frames = seams.Watch(engine, replay, maxFrames);
        else
        {
            using (var playback = new ReplayPlayback(replay))
            {
                playback.Engine.Rendering.Drawing = false;
                while (playback.Step()) { }
                engine.Log.Write($"replay: watched {playback.FramesPlayed} of {replay.FrameCount} frames");
            }
        }
        return frames;
    }

    /// <summary>Loads the scene asked for (a name or a build index), else build index 0.</summary>
    internal static bool StartScene(GameEngine engine, string? scene, TextWriter stderr)
    {
        if (scene is null)
        {
            engine.Scenes.LoadSceneImmediately(0);
            return true;
        }
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
            && engine.Scenes.Exists(index))
        {
            engine.Scenes.LoadSceneImmediately(index);
            return true;
        }
        if (engine.Scenes.Exists(scene))
        {
            engine.Scenes.LoadSceneImmediately(scene);
            return true;
        }
        stderr.WriteLine($"whirlblade: --scene: no scene '{scene}' (scenes: {string.Join(", ", engine.Scenes.Registered.Select(s => $"{s.index} {s.name}"))})");
        return false;
    }

    /// <summary>An error nobody expected: one line naming the log file, the details in the log, exit code 1.</summary>
    internal static int ReportUnexpected(GameEngine? engine, string dataDir, Exception e, TextWriter stderr)
    {
        string log = engine?.Log.FilePath ?? Path.Combine(dataDir, GameEngine.LogFileName);
        try { engine?.Log.Write("unexpected error: " + e); } catch (ObjectDisposedException) { }
        stderr.WriteLine($"whirlblade: unexpected error: {e.Message} (details in {log})");
        return 1;
    }

}

/// <summary>
/// What a session is run with: the input, the platform around the loop (clock, close button,
/// shortcuts), drawing, sound and the window (null: none), and the session's own extra steps.
/// </summary>
internal sealed record HostSeams(IInputSource Input, IHostPlatform Platform)
{
    public IRenderer? Renderer { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IWindow? Window { get; init; }
    /// <summary>Right after the engine is made (before the game is installed).</summary>
    public Action<GameEngine>? Started { get; init; }
    /// <summary>After the last frame, before the store is saved; returns the exit code.</summary>
    public Func<GameEngine, int>? Ending { get; init; }
    /// <summary>Shows a replay (at most the given frames) and returns the frames shown; null: played through headless.</summary>
    public Func<GameEngine, Replay, int?, int>? Watch { get; init; }
    /// <summary>A replay to show before the session goes on at the title (<c>whirlblade replay FILE</c> in the window).</summary>
    public Replay? FirstReplay { get; init; }
    /// <summary>The disk the data folder is written on; null: the real one.</summary>
    public DataDisk? Disk { get; init; }
}
