using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>
/// Real replays: the game played headless in this process until the player dies, recorded by the
/// game's own recorder. Each recording plays in an engine of its own, so tests record at once.
/// </summary>
public static class Recordings
{
    /// <summary>The replay of one run on <paramref name="ticket"/>, standing still until the enemies win.</summary>
    public static byte[] Record(RunTicket ticket, string board = "main")
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = null, Seed = 1, InputSource = new NullInputSource(), RecordSounds = false });
        GameSetup.Install(engine, new GameSettings { LeaderboardId = board, RunTickets = new Fixed(ticket), KeepReplays = false });
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        var recorder = RunRecorder.Of(engine)!;
        for (int frame = 0; frame < 60 * 600 && recorder.LastRun is null; frame++) engine.RunFrame(1f / 60f);
        var run = recorder.LastRun ?? throw new InvalidOperationException("the player did not die in 10 minutes");
        Assert.Equal(RunEnding.Death, run.Header.Ending);
        return run.Replay!;
    }

    /// <summary>The same replay with its start state changed (a forgery: the header and frames stay as they were).</summary>
    public static byte[] EditStart(byte[] replay, Func<RunStartState, RunStartState> change)
    {
        var r = ReplayFile.Read(replay);
        return ReplayFile.Write(new Replay { Header = r.Header, Start = change(r.Start), FrameCount = r.FrameCount, FrameData = r.FrameData });
    }

    /// <summary>The same replay with every frame passed through <paramref name="change"/>, and as many frames as given.</summary>
    internal static byte[] EditFrames(byte[] replay, Action<int, FrameCodec.State> change, int? frames = null)
    {
        var r = ReplayFile.Read(replay);
        var edited = ReplayFrames.Rewrite(r, (i, s) => { change(i, s); return true; }, out _, frames);
        return ReplayFile.Write(new Replay
        {
            Header = r.Header.With(frames: edited.FrameCount), Start = r.Start, FrameCount = edited.FrameCount, FrameData = edited.FrameData,
        });
    }

    /// <summary>The replay cut or padded to <paramref name="frames"/>: the padding is frames of one byte in which nothing changes.</summary>
    public static byte[] Pad(byte[] replay, int frames)
    {
        var r = ReplayFile.Read(replay);
        return ReplayFile.Write(new Replay
        {
            Header = r.Header.With(frames: frames), Start = r.Start, FrameCount = frames, FrameData = [.. r.FrameData, .. new byte[frames - r.FrameCount]],
        });
    }

    /// <summary>
    /// A forger's best: the replay played again as it is (whatever it starts from), and its header made
    /// to claim exactly what that gives, so that nothing but the start state can tell it apart.
    /// </summary>
    public static byte[] ClaimWhatItGives(byte[] replay, Func<ReplayHeader, ReplayHeader>? more = null)
    {
        var r = ReplayFile.Read(replay);
        RunResult got;
        using (var playback = new ReplayPlayback(r))
        {
            playback.Engine.Rendering.Drawing = false;
            while (playback.Step()) { }
            got = playback.Result();
        }
        var h = r.Header;
        var claim = new ReplayHeader
        {
            GameVersion = h.GameVersion, Board = h.Board, Ticket = h.Ticket, Seed = h.Seed, Score = got.Score, Frames = got.Frames,
            SurvivedSeconds = got.SurvivedSeconds, Kills = got.Kills, StateHash = got.StateHash, Ending = got.Ending,
            RecordedAtUtc = h.RecordedAtUtc, FromWindow = h.FromWindow,
        };
        return ReplayFile.Write(new Replay
        {
            Header = more is null ? claim : more(claim), Start = r.Start, FrameCount = r.FrameCount, FrameData = r.FrameData,
        });
    }

    /// <summary>
    /// Watches <paramref name="replay"/> to its end as the game does, while <paramref name="online"/> is the playing game's leaderboard client.
    /// </summary>
    public static RunResult Watch(byte[] replay, OnlineGamesService online)
    {
        using var game = new GameEngine(new EngineOptions { RecordSounds = false });
        using var entered = game.Enter();
        GamesServiceController.online = online;
        using var playback = new ReplayPlayback(ReplayFile.Read(replay));
        while (playback.Step()) { }
        return playback.Result();
    }

    /// <summary>The same replay with its header changed (a forgery: the frames stay as played).</summary>
    public static byte[] Edit(byte[] replay, Func<ReplayHeader, ReplayHeader> change)
    {
        var r = ReplayFile.Read(replay);
        return ReplayFile.Write(new Replay { Header = change(r.Header), Start = r.Start, FrameCount = r.FrameCount, FrameData = r.FrameData });
    }

    public static ReplayHeader With(this ReplayHeader h, int? score = null, string? ticket = null, string? version = null, string? board = null,
        DateTime? recorded = null, int? frames = null, bool? window = null) => new()
        {
            GameVersion = version ?? h.GameVersion, Board = board ?? h.Board, Ticket = ticket ?? h.Ticket, Seed = h.Seed, Score = score ?? h.Score,
            Frames = frames ?? h.Frames, SurvivedSeconds = h.SurvivedSeconds, Kills = h.Kills, StateHash = h.StateHash, Ending = h.Ending,
            RecordedAtUtc = recorded ?? h.RecordedAtUtc, FromWindow = window ?? h.FromWindow,
        };

    private sealed class Fixed(RunTicket ticket) : IRunTicketProvider
    {
        public RunTicket NextRun(string board) => ticket;
    }
}
