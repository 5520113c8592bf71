using System.Reflection;
using Whirlblade.Engine;
using Whirlblade.Game;

namespace Whirlblade;

public static class Program
{
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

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
            stdout.WriteLine("whirlblade " + (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0"));
            return 0;
        }

        if (RunChecks.OutputFiles(options) is { } unusable)
        {
            stderr.WriteLine("whirlblade: " + unusable);
            return 2;
        }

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

        GameEngine? engine = null;
        try
        {
            engine = new GameEngine(new EngineOptions
            {
                DataDirectory = dataDir,
                Seed = options.Seed,
                Verbose = options.Verbose,
                InputSource = script ?? (IInputSource)new NullInputSource(),
                RecordSounds = false, // nothing reads the list here, and a long run would keep every sound ever played
                ErrorOutput = stderr,
            });
            GameSetup.Install(engine, new GameSettings { LeaderboardId = options.LeaderboardId });
            if (!StartScene(engine, options.Scene, stderr)) return 2;
            int frame = 0;
            while (!engine.QuitRequested && (options.Frames is null || frame < options.Frames))
            {
                engine.RunFrame((float)HeadlessFrameSeconds);
                frame++;
            }
            engine.Shutdown();
            if (options.DumpStatePath is not null) WriteSnapshot(engine, options.DumpStatePath);
            return 0;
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

    /// <summary>Loads the scene asked for (a name or a build index), else build index 0.</summary>
    internal static bool StartScene(GameEngine engine, string? scene, TextWriter stderr)
    {
        if (scene is null)
        {
            engine.Scenes.LoadSceneImmediately(0);
            return true;
        }
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) && engine.Scenes.Exists(index))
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

    internal static void WriteSnapshot(GameEngine engine, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Snapshot.Write(engine));
    }
}
