/*
 * Runs one operator command against the store and turns its outcome into a process exit code.
 * RunAsync builds the options from the command's own arguments, opens the store, migrates it, then
 * switches on the command name: two removals, with the suspect list for any other name. Results go
 * to output and refusals to error, while a removal is also logged as a warning. The code is 0 when
 * the command ran, 1 when the target does not exist or the database is unreachable, and 2 for bad
 * options or a malformed run id.
 */
using System.Globalization;

namespace Whirlblade.Server;

/// <summary>
/// <c>whirlblade-server admin ...</c>: the operator's commands, on the database directly (there is no
/// admin HTTP surface). Each removal is logged; the boards show it within the top cache's second.
/// </summary>
public static class AdminCommand
{
    /// <summary>Verification slower than this is listed as suspect.</summary>
    public const long SlowMs = 2000;

    /// <summary>
    /// Both removals read Operands[0] without a length check, so the parsed command must carry an
    /// operand for them.
    /// </summary>
    public static async Task<int> RunAsync(ServerCommandLine.Admin admin, TextWriter output, TextWriter error)
    {
        var config = new ConfigurationBuilder().AddCommandLine(admin.Args).Build();
        using var logs = LoggerFactory.Create(l => l.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
        }));
        var log = logs.CreateLogger("Whirlblade.Server.Admin");
        ServerOptions options;
        try
        {
            // Bad settings surface as ArgumentException and end the command with 2 before the
            // store is opened.
            options = ServerOptions.From(config);
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync("whirlblade-server: " + e.Message);
            return 2;
        }
        await using var store = Store.Open(options);
        try
        {
            // Sits inside the try because it can be the first contact with the database: a dead
            // server is then reported with exit code 1.
            await store.MigrateAsync();
            switch (admin.Command)
            {
                case "remove-player":
                {
                    var removed = await store.RemovePlayerAsync(admin.Operands[0], CancellationToken.None);
                    if (removed is not { } r)
                    {
                        await error.WriteLineAsync($"whirlblade-server: no player named '{admin.Operands[0]}'");
                        return 1;
                    }
                    log.LogWarning("admin: removed player {Player} and {Runs} runs (boards: {Boards})", r.name, r.runs, string.Join(", ", r.boards));
                    await output.WriteLineAsync($"removed player {r.name} and {r.runs} runs");
                    return 0;
                }
                case "remove-run":
                {
                    // NumberStyles.None takes bare digits: "42" passes, "-1", "+42" and " 42" do
                    // not parse, and "0" parses but falls to the id < 1 test.
                    if (!long.TryParse(admin.Operands[0], NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id < 1)
                    {
                        await error.WriteLineAsync($"whirlblade-server: a run id is a whole number (its replay id), not '{admin.Operands[0]}'");
                        return 2;
                    }
                    if (await store.RemoveRunAsync(id, CancellationToken.None) is not { } r)
                    {
                        await error.WriteLineAsync($"whirlblade-server: no run {id}");
                        return 1;
                    }
                    log.LogWarning("admin: removed run {Run} of {Player} on {Board}", id, r.player, r.board);
                    await output.WriteLineAsync($"removed run {id} of {r.player} on {r.board}");
                    return 0;
                }
                // Any name not matched above lands here, so a new command needs its own case or it
                // prints the suspect list.
                default:
                {
                    var rows = await store.SuspectAsync(SlowMs, 200, CancellationToken.None);
                    await output.WriteLineAsync("submission\tdate\tplayer\tboard\tstatus\toutcome\tverify_ms\tscore\tmessage");
                    // Null columns become empty text instead of being left out, which keeps the
                    // nine fields under their headings.
                    foreach (var r in rows)
                        await output.WriteLineAsync(string.Join('\t', r.Submission.ToString(CultureInfo.InvariantCulture), Endpoints.Date(r.Date),
                            r.Player, r.Board,
                            r.Status?.ToString(CultureInfo.InvariantCulture) ?? "", r.Outcome ?? "", r.VerifyMs?.ToString(CultureInfo.InvariantCulture) ?? "",
                            r.Score?.ToString(CultureInfo.InvariantCulture) ?? "", r.Message ?? ""));
                    return 0;
                }
            }
        }
        catch (Exception e) when (Errors.DatabaseUnreachable(e))
        {
            // Exceptions the filter does not recognise leave RunAsync, after the store and the log
            // factory are disposed.
            await error.WriteLineAsync("whirlblade-server: the database does not answer: " + e.Message);
            return 1;
        }
    }
}
