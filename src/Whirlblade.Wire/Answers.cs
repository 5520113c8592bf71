namespace Whirlblade.Wire;

// What the leaderboard server answers, as the game reads it. The JSON field names are these names in
// camel case (WireJson); the OpenAPI document names its schemas after these types.

/// <summary>The body of every refusal: <c>{"error": "code", "message": "..."}</c>.</summary>
public sealed record ErrorBody(string Error, string Message);

/// <summary><c>GET /health</c>.</summary>
public sealed record Health(string Status, string Database, int Schema, string Role, int Verifying);

/// <summary><c>201</c> to a sign-up: the player's name as kept and the token to send as <c>Authorization: Bearer</c>.</summary>
public sealed record PlayerCreated(string Player, string Token);

/// <summary>A ticket; <see cref="Ranked"/> is false for a daily run's practice ticket (the player's later runs of the day).</summary>
public sealed record TicketIssued(string Ticket, ulong Seed, string Board, string Expires, bool Ranked = true);

/// <summary><c>201</c> to a submission once the run is verified and kept; <see cref="Rank"/> is null for a run without a ticket.</summary>
public sealed record ScoreAccepted(long Score, long? Rank, bool Verified, bool Ranked, string Loadout, string Replay);

/// <summary><c>202</c> to a submission still waiting for its verification: ask <see cref="Url"/> again.</summary>
public sealed record SubmissionPending(string Submission, string Status, string Url)
{
    public const string UrlPrefix = "/v1/submissions/";
}

/// <summary>One place of <c>GET /v1/boards/{board}/top</c>.</summary>
public sealed record TopEntry(long Rank, string Player, long Score, string Loadout, string Date, string Replay);

/// <summary><c>GET /v1/boards/{board}/players/{player}</c>: that player's best ranked run.</summary>
public sealed record PlayerBest(string Player, long Score, string Loadout, long Rank, string Date, string Replay);

/// <summary>Today's run: its day, board, times and loadout; for a signed-in player whether the next attempt is ranked and their rank.</summary>
public sealed record DailyAnswer(string Date, string Board, string StartsAt, string EndsAt, string Loadout, long Players, DailyBestAnswer? Best)
{
    public const string Ranked = "ranked", Practice = "practice";

    /// <summary>"ranked" or "practice": what the player's next daily ticket is (only with a token).</summary>
    public string? Attempt { get; init; }
    /// <summary>The player's rank today, when they have a ranked score.</summary>
    public long? Rank { get; init; }
}

/// <summary>The day's best ranked run so far (the game shows its replay as a ghost).</summary>
public sealed record DailyBestAnswer(string Player, long Score, double SurvivedSeconds, string Replay);
