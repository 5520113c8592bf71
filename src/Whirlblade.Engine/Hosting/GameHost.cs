using System.Runtime.InteropServices;

namespace Whirlblade.Engine;

/// <summary>
/// What a host's platform adds around the frame loop: a close button, a real clock and the work
/// before each frame (device polling, window shortcuts). The headless platform has none of them.
/// Input, drawing, sound and the window's size are the engine's own seams (<see cref="EngineOptions"/>).
/// </summary>
public interface IHostPlatform
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds that frame number <paramref name="frame"/> (0 first) stands for.</summary>
    float FrameSeconds(int frame);

    /// <summary>Runs before each frame of <paramref name="engine"/>.</summary>
    void BeforeFrame(GameEngine engine);
}

/// <summary>No window, no devices: every frame advances the clock by exactly 1/60 s.</summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    public const float FrameSecondsFixed = 1f / 60f;
    public bool CloseRequested => false;
    public float FrameSeconds(int frame) => FrameSecondsFixed;
    public void BeforeFrame(GameEngine engine) { }
}

/// <summary>
/// Headless, paced at real time: every frame still advances the clock by exactly 1/60 s (the run is
/// the same as a headless one), but no frame starts before its time, so a run lasts as long as it
/// would in a window (a leaderboard server ranks only runs that took the real time they claim).
/// </summary>
public sealed class RealtimeHeadlessPlatform : IHostPlatform
{
    private readonly System.Diagnostics.Stopwatch clock = new();
    public bool CloseRequested => false;
    public float FrameSeconds(int frame) => HeadlessPlatform.FrameSecondsFixed;

    public void BeforeFrame(GameEngine engine)
    {
        if (!clock.IsRunning) clock.Start();
        frames++;
        double due = (frames - 1) * (double)HeadlessPlatform.FrameSecondsFixed;
        double wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private long frames;
}

/// <summary>
/// The one frame loop of the program, headless and in a window: runs frames until the game quits,
/// the window is closed, a frame limit is reached or the process is asked to stop (Ctrl+C, a polite
/// kill), then saves the store and writes the snapshot asked for.
/// </summary>
public sealed class GameHost(GameEngine engine, IHostPlatform platform)
{
    public GameEngine Engine { get; } = engine;
    public IHostPlatform Platform { get; } = platform;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs after every frame (recorders, watchers).</summary>
    public event Action? FrameDone;

    /// <summary>Set by a signal or by a caller: the loop ends after the current frame.</summary>
    public bool StopRequested => Volatile.Read(ref stopSignal) != 0;
    private int stopSignal;

    public void RequestStop() => Volatile.Write(ref stopSignal, 1);

    private bool interrupted;

    /// <summary>Ends the current <see cref="Run"/> after this frame without ending the session (a replay to show in between).</summary>
    public void Interrupt() => interrupted = true;

    /// <summary>Runs frames until something ends the loop; <paramref name="maxFrames"/> counts this call's frames.</summary>
    public void Run(int? maxFrames)
    {
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            RequestStop();
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        int frame = 0;
        interrupted = false;
        while (!Engine.QuitRequested && !Platform.CloseRequested && (maxFrames is null || frame < maxFrames) && !StopRequested && !interrupted)
        {
            Platform.BeforeFrame(Engine);
            Engine.RunFrame(Platform.FrameSeconds(FramesRun));
            frame++;
            FramesRun++;
            FrameDone?.Invoke();
        }
    }

    /// <summary>Ends the session: saves the store, closes the log, writes the snapshot to <paramref name="dumpStatePath"/> if given.</summary>
    public void Finish(string? dumpStatePath)
    {
        Engine.Shutdown();
        if (dumpStatePath is not null) WriteSnapshot(Engine, dumpStatePath);
    }

    public static void WriteSnapshot(GameEngine engine, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Snapshot.Write(engine));
    }
}
