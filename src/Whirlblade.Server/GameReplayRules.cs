namespace Whirlblade.Server;

/// <summary>The game's replay reader and verifier, as the server calls them.</summary>
public sealed class GameReplayRules : IReplayRules
{
    public string GameVersion => "unknown";

    public VerifyReport ReadHeader(byte[] replay) =>
        new(VerifyOutcome.Failed, "this build has no replay reader yet", null, null);

    public VerifyReport Verify(byte[] replay, CancellationToken ct) =>
        new(VerifyOutcome.Failed, "this build has no replay verifier yet", null, null);
}
