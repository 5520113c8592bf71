using Whirlblade.Engine;
using Whirlblade.Game;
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

    /// <summary>The same replay with its header changed (a forgery: the frames stay as played).</summary>
    public static byte[] Edit(byte[] replay, Func<ReplayHeader, ReplayHeader> change)
    {
        var r = ReplayFile.Read(replay);
        return ReplayFile.Write(new Replay { Header = change(r.Header), Start = r.Start, FrameCount = r.FrameCount, FrameData = r.FrameData });
    }

    public static ReplayHeader With(this ReplayHeader h, int? score = null, string? ticket = null, string? version = null, string? board = null, DateTime? recorded = null) => new()
    {
        GameVersion = version ?? h.GameVersion, Board = board ?? h.Board, Ticket = ticket ?? h.Ticket, Seed = h.Seed, Score = score ?? h.Score,
        Frames = h.Frames, SurvivedSeconds = h.SurvivedSeconds, Kills = h.Kills, StateHash = h.StateHash, Ending = h.Ending,
        RecordedAtUtc = recorded ?? h.RecordedAtUtc, FromWindow = h.FromWindow,
    };

    private sealed class Fixed(RunTicket ticket) : IRunTicketProvider
    {
        public RunTicket NextRun(string board) => ticket;
    }
}
