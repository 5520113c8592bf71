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
        SecondsPlayed += Math.Clamp(state.Delta, 0f, Engine.Time.maximumDeltaTime);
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

public enum VerifyOutcome { Verified, Mismatch, Unreadable, OtherVersion }

/// <summary>What verifying one replay found; <see cref="Header"/> and <see cref="Recomputed"/> are null when they could not be had.</summary>
public sealed record VerifyResult(VerifyOutcome Outcome, string Detail, ReplayHeader? Header, RunResult? Recomputed);

/// <summary>
/// Proves a replay's claimed result by playing the run again headless, as fast as the machine allows.
/// Each verification plays in an engine of its own, so any number may run at once on threads.
/// </summary>
public static class ReplayVerifier
{
    public static VerifyResult Verify(byte[] data, CancellationToken cancel = default) => Verify((ReadOnlySpan<byte>)data, cancel);

    /// <summary>
    /// Reads and re-simulates <paramref name="data"/>. Bad data gives <see cref="VerifyOutcome.Unreadable"/>
    /// (or <see cref="VerifyOutcome.OtherVersion"/>), never an exception; a cancelled verification throws
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public static VerifyResult Verify(ReadOnlySpan<byte> data, CancellationToken cancel = default)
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

        RunResult result;
        try
        {
            using var playback = new ReplayPlayback(replay);
            playback.Engine.Rendering.Drawing = false;
            while (playback.Step())
                if ((playback.FramesPlayed & 255) == 0) cancel.ThrowIfCancellationRequested();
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
        return diffs.Count == 0
            ? new VerifyResult(VerifyOutcome.Verified, "", h, result)
            : new VerifyResult(VerifyOutcome.Mismatch, string.Join("; ", diffs), h, result);
    }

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
