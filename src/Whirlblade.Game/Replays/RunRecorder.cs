using System.Security.Cryptography;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Replays;

/// <summary>
/// Follows the runs of one game: a run starts when the play scene is built (its seed and ticket come
/// from <see cref="GameSettings.RunTickets"/>, or the seed is drawn from the session's random source)
/// and ends at the player's death, when another scene replaces it, or when the session ends. While a
/// run lasts, every frame's time step, input and window state is recorded; at its end the result
/// (score, frames, time survived, kills, a hash of the final state) goes into the replay's header and
/// <see cref="RunFinished"/> is raised. One recorder per engine; <see cref="Current"/> is the last installed.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>The recorder of the game in the engine running on this thread.</summary>
    public static RunRecorder? Current => GameWorld.Current.recorder;

    /// <summary>The recorder of the game in <paramref name="engine"/> (null before the game is installed).</summary>
    public static RunRecorder? Of(GameEngine engine) => GameWorld.Of(engine).recorder;

    private readonly GameEngine engine;
    private readonly GameSettings settings;
    private readonly ReplayLibrary? library;
    private readonly FrameCodec.State before = new(), now = new();
    private ReplayWriter? frames;
    private RunStartState? start;
    private RunTicket ticket;
    private float startTime;
    private bool firstRunWritten;

    /// <summary>The run in progress, if any.</summary>
    public bool RunActive { get; private set; }
    /// <summary>The board the run counts on: the day's for a daily run, else the game's leaderboard.</summary>
    public string Board { get; private set; } = "";
    /// <summary>Frames of the run in progress (or of the last run).</summary>
    public int RunFrames { get; private set; }
    /// <summary>The seed of the run in progress (or of the last run): what the run's random source started from.</summary>
    public ulong RunSeed => ticket.Seed;
    /// <summary>The last run that ended.</summary>
    public FinishedRun? LastRun { get; private set; }
    public int RunsFinished { get; private set; }

    /// <summary>Raised at the end of every run (death, leaving the play scene, the end of the session) with its replay.</summary>
    public event Action<FinishedRun>? RunFinished;

    private RunRecorder(GameEngine engine, GameSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        if (settings.RecordRuns && settings.KeepReplays && engine.DataDirectory is not null)
            library = new ReplayLibrary(Path.Combine(engine.DataDirectory, ReplayLibrary.FolderName), engine.Log.Write, engine.Log.WriteFailures);
        engine.Scenes.SceneBuilding += OnSceneBuilding;
        engine.InputPolled += OnInputPolled;
        engine.FrameEnded += OnFrameEnded;
    }

    internal static RunRecorder Install(GameEngine engine, GameSettings settings) => GameWorld.Of(engine).recorder = new RunRecorder(engine, settings);

    /// <summary>Raised when the player asks to watch a replay (the death menu's or a leaderboard entry's WATCH); the program shows it.</summary>
    public event Action<byte[]>? WatchRequested;

    /// <summary>Asks the program to show <paramref name="replay"/>; false (and a log line) when nothing can show it.</summary>
    public bool RequestWatch(byte[]? replay)
    {
        if (replay is null || WatchRequested is null)
        {
            engine.Log.Write(replay is null ? "replay: this run has no replay to watch" : "replay: nothing here can show a replay");
            return false;
        }
        WatchRequested(replay);
        return true;
    }

    public ReplayLibrary? Library => library;

    private void OnSceneBuilding(string scene)
    {
        if (RunActive) Finish(RunEnding.LeftRun);
        if (scene == BaseGameScene.Name) Begin();
    }

    /// <summary>
    /// The frame buffer's first size: about five minutes of play in a window (13 KB a minute) and more
    /// headless, so a run's recording does not grow its buffer (and allocate) every few hundred frames.
    /// </summary>
    internal const int FrameBufferBytes = 64 * 1024;

    private void Begin()
    {
        // A daily run puts the day's loadout in the store before the start state is taken.
        var daily = GameWorld.Of(engine).daily;
        var attempt = daily.BeginRun(engine);
        Board = attempt?.Info.Board ?? settings.LeaderboardId;
        RunStart.Establish(engine);
        start = settings.RecordRuns ? RunStartState.Capture(engine) : null;
        ticket = attempt?.Ticket ?? settings.RunTickets?.NextRun(settings.LeaderboardId)
                 ?? new RunTicket(((ulong)engine.Random.NextUInt() << 32) | engine.Random.NextUInt(), "");
        engine.Random.Reseed(ticket.Seed);
        startTime = engine.Time.time;
        RunFrames = 0;
        RunActive = true;
        if (start is null) return;
        frames = new ReplayWriter(FrameBufferBytes);
        before.Input.CopyFrom(start.Engine.LastInput);
        before.Input.Clicks.Clear();
        before.Delta = FrameCodec.FirstDelta;
        before.Width = start.WindowWidth;
        before.Height = start.WindowHeight;
        before.IsFullscreen = start.WindowFullscreen;
    }

    private void OnInputPolled(InputFrame input, float realDelta)
    {
        if (!RunActive) return;
        RunFrames++;
        if (frames is null) return;
        now.Input.CopyFrom(input);
        now.Delta = realDelta;
        now.Width = engine.Window.Width;
        now.Height = engine.Window.Height;
        now.IsFullscreen = engine.Window.IsFullscreen;
        FrameCodec.Write(frames, before, now);
        before.CopyFrom(now);
    }

    private void OnFrameEnded()
    {
        if (RunActive && Player.Instance != null && Player.Instance.isDead) Finish(RunEnding.Death);
    }

    /// <summary>Ends the run in progress as the session ends (quit, window closed, frame limit).</summary>
    public void EndSession()
    {
        using var entered = engine.Enter();
        if (RunActive) Finish(RunEnding.Quit);
    }

    private void Finish(RunEnding ending)
    {
        RunActive = false;
        RunsFinished++;
        var header = new ReplayHeader
        {
            GameVersion = ReplayFile.CurrentGameVersion,
            Board = Board,
            Ticket = ticket.Ticket,
            Seed = ticket.Seed,
            Score = ScoreManager.Score,
            Frames = RunFrames,
            SurvivedSeconds = RunStats.SecondsSurvived(Player.Instance, startTime, engine.Time.time),
            Kills = ScoreManager.KillsThisRun,
            StateHash = StateHash(engine),
            Ending = ending,
            RecordedAtUtc = DateTime.UtcNow,
            FromWindow = engine.Window is not FixedWindow,
        };
        byte[]? bytes = null;
        if (frames is not null && start is not null)
        {
            bytes = ReplayFile.Write(new Replay { Header = header, Start = start, FrameCount = RunFrames, FrameData = frames.ToArray() });
            frames = null;
            Keep(header, bytes);
        }
        LastRun = new FinishedRun(header, bytes);
        GameWorld.Of(engine).daily.EndRun(engine, header);
        RunFinished?.Invoke(LastRun);
    }

    private void Keep(ReplayHeader header, byte[] bytes)
    {
        library?.Add(header, bytes);
        if (settings.RecordFirstRunTo is not { } path || firstRunWritten) return;
        firstRunWritten = true;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: false);
            engine.Log.Write($"replay: the first run written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"replay: cannot write {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The hash of what a run leaves: the clock, the class-wide values, the store and every object of
    /// the scene (not those kept across loads, not the log), as the snapshot writes them.
    /// </summary>
    public static string StateHash(GameEngine engine)
    {
        var digest = SHA256.HashData(Snapshot.WriteUtf8(engine, includeLog: false, includeKeptObjects: false));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }
}
