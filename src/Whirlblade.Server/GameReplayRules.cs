using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

/// <summary>The game's own replay reader and verifier, as the server calls them: no rule of the game is written twice.</summary>
public sealed class GameReplayRules : IReplayRules
{
    public string GameVersion => ReplayFile.CurrentGameVersion;

    public VerifyReport ReadHeader(byte[] replay)
    {
        ReplayHeader h;
        try
        {
            h = ReplayFile.ReadHeader(replay);
        }
        catch (ReplayFormatException e)
        {
            return new VerifyReport(e.OtherVersion ? VerifyOutcome.OtherVersion : VerifyOutcome.Unreadable, e.Message, null, null);
        }
        return h.GameVersion == GameVersion
            ? new VerifyReport(VerifyOutcome.Verified, "", Claim(h), null)
            : new VerifyReport(VerifyOutcome.OtherVersion, $"the replay was recorded by game version {h.GameVersion}; this server verifies {GameVersion}",
                Claim(h), null);
    }

    public VerifyReport Verify(byte[] replay, VerifyLimits limits, CancellationToken ct)
    {
        var r = ReplayVerifier.Verify(replay, limits, ct);
        var outcome = r.Outcome switch
        {
            Game.Replays.VerifyOutcome.Verified => VerifyOutcome.Verified,
            Game.Replays.VerifyOutcome.Mismatch => VerifyOutcome.Mismatch,
            Game.Replays.VerifyOutcome.OtherVersion => VerifyOutcome.OtherVersion,
            Game.Replays.VerifyOutcome.StartState => VerifyOutcome.StartState,
            Game.Replays.VerifyOutcome.FrameTime => VerifyOutcome.FrameTime,
            Game.Replays.VerifyOutcome.TooLong => VerifyOutcome.TooLong,
            Game.Replays.VerifyOutcome.Paused => VerifyOutcome.Paused,
            _ => VerifyOutcome.Unreadable,
        };
        var claim = r.Header is null ? null : Claim(r.Header);
        var computed = r.Header is null || r.Recomputed is not { } run ? null
            : claim! with { Score = run.Score, Frames = run.Frames, SurvivedSeconds = run.SurvivedSeconds, Kills = run.Kills, StateHash = run.StateHash };
        return new VerifyReport(outcome, r.Detail, claim, computed, r.Loadout, r.StartScore);
    }

    private static ReplayFacts Claim(ReplayHeader h) =>
        new(h.GameVersion, h.Board, h.Ticket, h.Seed, h.Score, h.Frames, h.SurvivedSeconds, h.Kills, h.StateHash);
}
