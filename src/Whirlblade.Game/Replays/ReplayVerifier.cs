using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Replays;

/// <summary>
/// A replay being played again: a fresh engine with its store in memory, the recorded start state put
/// back, the play scene loaded with the recorded seed and ticket, then one recorded frame per
/// <see cref="Step"/>. Nothing is written anywhere. The engine's world is its own, so replays play in
/// any number at once (on threads, or stepped in turn) beside a game that is playing.
/// </summary>
public sealed class ReplayPlayback : IDisposable, IInputSource
{
    private readonly ReplayReader frames;
    private readonly FrameCodec.State state = new();
    private readonly FixedWindow window = new(1280, 720);

    public Replay Replay { get; }
    public GameEngine Engine { get; }
    public RunRecorder Recorder { get; }
    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>The run is over: it ended as the re-simulation sees it, or the recorded frames ran out.</summary>
    public bool Finished => FramesPlayed >= Replay.FrameCount || !Recorder.RunActive;
    /// <summary>Seconds of the recording played so far (the recorded time steps).</summary>
    public double SecondsPlayed { get; private set; }
    /// <summary>Real seconds of the frame played last (its recorded time step, as the clock counts it).</summary>
    public float LastStepSeconds { get; private set; }

    public ReplayPlayback(Replay replay, IRenderer? renderer = null, IAudioDevice? audio = null)
    {
        Replay = replay;
        frames = new ReplayReader(replay.FrameData);
        Engine = new GameEngine(new EngineOptions
        {
            DataDirectory = null,
            Seed = replay.Header.Seed,
            InputSource = this,
            Renderer = renderer,
            AudioDevice = audio,
            Window = window,
            RecordSounds = false,
        });
        using var entered = Engine.Enter();
        GameSetup.Install(Engine, new GameSettings
        {
            LeaderboardId = replay.Header.Board,
            RunTickets = new FixedTicket(new RunTicket(replay.Header.Seed, replay.Header.Ticket)),
            RecordRuns = false,
            KeepReplays = false,
        });
        Recorder = RunRecorder.Of(Engine)!;
        replay.Start.Apply(Engine, window);
        state.Input.CopyFrom(replay.Start.Engine.LastInput);
        state.Delta = FrameCodec.FirstDelta;
        state.Width = replay.Start.WindowWidth;
        state.Height = replay.Start.WindowHeight;
        state.IsFullscreen = replay.Start.WindowFullscreen;
        Engine.Scenes.LoadSceneImmediately(BaseGameScene.Name);
    }

    /// <summary>Plays the next recorded frame; false when the run is over.</summary>
    public bool Step()
    {
        if (Finished) return false;
        FrameCodec.Read(frames, state);
        window.Width = state.Width;
        window.Height = state.Height;
        if (window.IsFullscreen != state.IsFullscreen) window.SetFullscreen(state.IsFullscreen);
        Engine.RunFrame(state.Delta);
        FramesPlayed++;
        LastStepSeconds = Math.Clamp(state.Delta, 0f, Engine.Time.maximumDeltaTime);
        SecondsPlayed += LastStepSeconds;
        return true;
    }

    /// <summary>The result of the run as played here; ends the run first if it is still going (the recording ended in a quit).</summary>
    public RunResult Result()
    {
        Recorder.EndSession();
        return Recorder.LastRun!.Header.Result;
    }

    void IInputSource.Poll(InputFrame frame, float unscaledTime) => frame.CopyFrom(state.Input);

    public void Dispose() => Engine.Dispose();

    private sealed class FixedTicket(RunTicket ticket) : IRunTicketProvider
    {
        public RunTicket NextRun(string board) => ticket;
    }
}

/// <summary>
/// How verification ended. The refusals after <see cref="OtherVersion"/> come before or instead of a
/// full re-simulation: the run starts from a state it may not count from, a frame's time step is
/// not one a window produces, its frames add up to more time than it may have taken, or it stood
/// still (paused, the tutorial) for longer than allowed.
/// </summary>
public enum VerifyOutcome { Verified, Mismatch, Unreadable, OtherVersion, StartState, FrameTime, TooLong, Paused }

/// <summary>
/// What a verification may cost: the real seconds the run's frames may add up to (a server gives the
/// age of the run's ticket), and the real seconds the run may stand still at time scale 0.
/// </summary>
public sealed record VerifyLimits(double MaxSeconds, double MaxPausedSeconds)
{
    /// <summary>Ten minutes: a pause longer than that is a run left standing, not played.</summary>
    public const double DefaultMaxPausedSeconds = 600;
    /// <summary>An hour of play (a ticket's default life) and a little more.</summary>
    public const double DefaultMaxSeconds = 3600 + 5;

    public static VerifyLimits Default { get; } = new(DefaultMaxSeconds, DefaultMaxPausedSeconds);

    /// <summary>The code a server and <c>whirlblade verify</c> give a refusal (null for the other outcomes).</summary>
    public static string? Code(VerifyOutcome o) => o switch
    {
        VerifyOutcome.StartState => "start_state",
        VerifyOutcome.FrameTime => "frame_time",
        VerifyOutcome.TooLong => "too_long",
        VerifyOutcome.Paused => "paused",
        _ => null,
    };
}

/// <summary>What verifying one replay found; <see cref="Header"/> and <see cref="Recomputed"/> are null when they could not be had.</summary>
public sealed record VerifyResult(VerifyOutcome Outcome, string Detail, ReplayHeader? Header, RunResult? Recomputed)
{
    /// <summary>The run's loadout (see <see cref="RunStart.Loadout"/>), when the start state could be read.</summary>
    public string? Loadout { get; init; }
    /// <summary>The score the run started from (0 for every start that is not refused).</summary>
    public int StartScore { get; init; }
    /// <summary>The real seconds the recorded frames add up to, when they were measured.</summary>
    public double Seconds { get; init; }
}

/// <summary>
/// Proves a replay's claimed result by playing the run again headless, as fast as the machine allows,
/// within <see cref="VerifyLimits"/>: first the start state is checked (<see cref="RunStart"/>), then
/// every frame's time step and their sum, without playing anything, and then the run is played, up to
/// the paused time allowed. Each verification plays in an engine of its own, so any number may run
/// at once on threads.
/// </summary>
public static class ReplayVerifier
{
    public static VerifyResult Verify(byte[] data, CancellationToken cancel = default) => Verify((ReadOnlySpan<byte>)data, VerifyLimits.Default, cancel);

    public static VerifyResult Verify(byte[] data, VerifyLimits limits, CancellationToken cancel = default) => Verify((ReadOnlySpan<byte>)data, limits, cancel);

    /// <summary>
    /// Reads and re-simulates <paramref name="data"/>. Bad data gives <see cref="VerifyOutcome.Unreadable"/>
    /// (or <see cref="VerifyOutcome.OtherVersion"/>), never an exception; a cancelled verification throws
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public static VerifyResult Verify(ReadOnlySpan<byte> data, VerifyLimits limits, CancellationToken cancel = default)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(data);
        }
        catch (ReplayFormatException e)
        {
            return new VerifyResult(e.OtherVersion ? VerifyOutcome.OtherVersion : VerifyOutcome.Unreadable, e.Message, null, null);
        }
        var h = replay.Header;
        if (h.GameVersion != ReplayFile.CurrentGameVersion)
            return new VerifyResult(VerifyOutcome.OtherVersion, $"recorded by game version {h.GameVersion}; this is {ReplayFile.CurrentGameVersion}", h, null);
        string loadout = RunStart.Loadout(replay.Start);
        VerifyResult Refused(VerifyOutcome o, string why, double seconds = 0) =>
            new(o, why, h, null) { Loadout = loadout, StartScore = replay.Start.Score, Seconds = seconds };

        if (RunStart.Problem(replay.Start) is { } problem) return Refused(VerifyOutcome.StartState, "the run does not start from a run's start: " + problem);
        // Every frame takes at least the shortest step: a count too large for the time allowed needs no look at the frames.
        if (replay.FrameCount * (double)Time.MinRealFrameSeconds > limits.MaxSeconds)
            return Refused(VerifyOutcome.TooLong, Show($"{replay.FrameCount} frames take at least {replay.FrameCount
                * (double)Time.MinRealFrameSeconds:0.#} s, more than the {limits.MaxSeconds:0.#} s allowed"));
        double seconds;
        try
        {
            if (ReplayFrames.Measure(replay, limits.MaxSeconds, out seconds) is { } bad) return Refused(bad.outcome, bad.why, seconds);
        }
        catch (ReplayFormatException e)
        {
            return new VerifyResult(VerifyOutcome.Unreadable, e.Message, h, null);
        }

        RunResult result;
        try
        {
            using var playback = new ReplayPlayback(replay);
            playback.Engine.Rendering.Drawing = false;
            double paused = 0;
            while (playback.Step())
            {
                if (playback.Engine.Time.timeScale == 0 && (paused += playback.LastStepSeconds) > limits.MaxPausedSeconds)
                    return Refused(VerifyOutcome.Paused,
                        Show($"the run stood still (paused) for more than {limits.MaxPausedSeconds:0.#} s, by frame {playback.FramesPlayed}"), seconds);
                if ((playback.FramesPlayed & 255) == 0) cancel.ThrowIfCancellationRequested();
            }
            result = playback.Result();
        }
        catch (ReplayFormatException e)
        {
            return new VerifyResult(VerifyOutcome.Unreadable, e.Message, h, null);
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            return new VerifyResult(VerifyOutcome.Unreadable, "the run cannot be played again: " + e.Message, h, null);
        }
        var diffs = Differences(h.Result, result);
        return (diffs.Count == 0
            ? new VerifyResult(VerifyOutcome.Verified, "", h, result)
            : new VerifyResult(VerifyOutcome.Mismatch, string.Join("; ", diffs), h, result)) with
        { Loadout = loadout, StartScore = replay.Start.Score, Seconds = seconds };
    }

    private static string Show(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static List<string> Differences(RunResult claimed, RunResult got)
    {
        var d = new List<string>();
        void Check<T>(string what, T a, T b, Func<T, string> show)
        {
            if (!EqualityComparer<T>.Default.Equals(a, b)) d.Add($"{what} {show(a)} recorded, {show(b)} re-simulated");
        }
        Check("ending", claimed.Ending, got.Ending, e => e.ToString().ToLowerInvariant());
        Check("frames", claimed.Frames, got.Frames, Num);
        Check("score", claimed.Score, got.Score, Num);
        Check("kills", claimed.Kills, got.Kills, Num);
        Check("survived_s", claimed.SurvivedSeconds, got.SurvivedSeconds, s => s.ToString("0.###", CultureInfo.InvariantCulture));
        Check("state", claimed.StateHash, got.StateHash, s => s);
        return d;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
