/*
 * Turns raw arguments and environment variables into one of four outcomes: serve, run an admin
 * command, print a text, or refuse with a message. Parse takes an admin command off the front
 * first, then turns the environment's settings and after them the remaining arguments into a
 * single list of --name=value strings. The Flags table drives the parsing, the environment lookup
 * and the help text alike, so the three agree on names. Only names and shapes are checked here;
 * ranges and formats are left to ServerOptions.From, which reads the values back from
 * configuration under the same names.
 */
using System.Text;

namespace Whirlblade.Server;

/// <summary>
/// The server's command line: every flag it knows, each also settable by an environment variable
/// (<c>--data-dir</c> is <c>WHIRLBLADE_DATA_DIR</c>) for services; the command line wins over the
/// environment. Anything else is refused before the server starts.
/// </summary>
public static class ServerCommandLine
{
    public const string EnvironmentPrefix = "WHIRLBLADE_";

    /// <summary>One flag: its name without dashes, the word for its value (null: a switch), and what it does.</summary>
    public sealed record Flag(string Name, string? Value, string Help);

    /// <summary>
    /// A name added here is at once accepted, looked up in the environment and listed in the help,
    /// but it changes nothing until something reads that configuration key. The numeric defaults in
    /// these texts are plain words repeated from ServerOptions.From, so change both together.
    /// </summary>
    public static readonly Flag[] Flags =
    [
        new("urls", "URL[;URL]", "where to listen (default " + ServerOptions.DefaultUrl + ")"),
        new("data-dir", "DIR", "the SQLite database's folder (default $XDG_DATA_HOME/whirlblade-server)"),
        new("database", "CONN", "a PostgreSQL connection string, shared by any number of instances (default: SQLite)"),
        new("role", "ROLE", "all (serve and verify; the default), api (serve only) or verifier (verify only, no HTTP; PostgreSQL)"),
        new("workers", "N", "verification worker processes (default: one per core)"),
        new("queue", "N", "submissions that may wait for a local worker before 503 busy (default 8 per worker)"),
        new("verify-timeout", "S", "seconds one replay may take to verify (default 10)"),
        new("wait", "S", "seconds a submission's answer waits for its verification before 202 and a status URL (default 5)"),
        new("lease", "S", "seconds a verifier holds claimed work without renewing it; after that another takes it (default 10)"),
        new("retention-days", "D", "days unranked runs, refused submissions and their replays are kept (default 30)"),
        new("requests-per-minute", "N", "requests per client address per minute (default 1200)"),
        new("submissions-per-minute", "N", "score submissions per player per minute (default 30)"),
        new("signups-per-hour", "N", "player sign-ups per client address per hour (default 30)"),
        new("forwarded-from", "IP[,IP]", "proxies whose X-Forwarded-For is believed"),
        new("boards", "ID[,ID]", "the boards this server keeps (default " + ServerOptions.DefaultBoard + "); runs name one of them"),
        new("ticket-minutes", "M", "minutes a ticket stays good after it was issued (default 60)"),
        new("open-tickets", "N", "unused tickets a player may hold (default 10)"),
        new("refusals-per-hour", "N", "verifications of one player an hour that may end refused (default 10)"),
        new("time-slack", "S", "seconds a run may last beyond its ticket's age (default 5)"),
        new("max-paused", "S", "real seconds a run may stand still and still count (default 600)"),
        new("verify-seconds-per-minute", "S", "seconds a worker may take per minute of play allowed, beyond --verify-timeout (default 1)"),
        new("allow-fast-runs", null, "rank runs faster than real time (for tests and CI only)"),
        new("daily-secret", "TEXT", "the secret the daily runs' seeds come from, the same on every API instance (default: one made in the data folder)"),
        new("log-format", "FORMAT", "text (one line per entry; the default) or json"),
    ];

    /// <summary>The host's own settings, passed through as they are (a test host sets them); not listed in the help.</summary>
    private static readonly string[] HostSettings = ["environment", "contentRoot", "applicationName"];

    /// <summary>What the command line asks for.</summary>
    public abstract record Parsed;
    public sealed record Serve(string[] Args) : Parsed;
    /// <summary>
    /// Operands holds one entry for remove-player and remove-run and none for list-suspect. A run's
    /// ID is still unparsed text at this point.
    /// </summary>
    public sealed record Admin(string[] Args, string Command, string[] Operands) : Parsed;
    public sealed record Print(string Text) : Parsed;
    public sealed record Refused(string Line) : Parsed;

    /// <summary>The build's version with its commit: a verifier takes only replays of this very version.</summary>
    public static string Version => Engine.BuildVersion.Text;

    /// <summary>
    /// Reads the command line and the environment into the arguments the host is built from
    /// (<c>--name=value</c>, the environment's first so that the command line's win).
    /// </summary>
    public static Parsed Parse(string[] args, IDictionary<string, string?> environment)
    {
        // A copy, since the admin branch removes entries from the front and the caller's array
        // must stay as it was.
        var rest = new List<string>(args);
        string? admin = null;
        var operands = new List<string>();
        if (rest.Count > 0 && rest[0] == "admin")
        {
            rest.RemoveAt(0);
            // A dash in the command's place is refused here, so "admin --help" gives this message
            // and not the help text.
            if (rest.Count == 0 || rest[0].StartsWith('-')) return new Refused("admin needs a command: remove-player NAME, remove-run ID or list-suspect");
            admin = rest[0];
            rest.RemoveAt(0);
            // The number of operands the command takes; -1 marks a command that isn't known.
            int need = admin switch { "remove-player" or "remove-run" => 1, "list-suspect" => 0, _ => -1 };
            if (need < 0) return new Refused($"unknown admin command '{admin}' (remove-player NAME, remove-run ID, list-suspect)");
            for (int i = 0; i < need; i++)
            {
                // Only a double dash counts as a missing operand, so a name that begins with a
                // single dash can still be given.
                if (rest.Count == 0 || rest[0].StartsWith("--", StringComparison.Ordinal)) return new Refused($"admin {admin} needs its argument");
                operands.Add(rest[0]);
                rest.RemoveAt(0);
            }
        }

        var settings = new List<string>();
        // These must be added before the command line's: when a name occurs twice in the host's
        // arguments, the later one wins. An empty variable counts as unset. For a switch, 0, false
        // and False mean off and other text means on, so WHIRLBLADE_ALLOW_FAST_RUNS=1 becomes
        // --allow-fast-runs=true.
        foreach (var f in Flags)
            if (environment.TryGetValue(EnvironmentName(f), out var v) && !string.IsNullOrEmpty(v))
                settings.Add(f.Value is null ? $"--{f.Name}={(v is "0" or "false" or "False" ? "false" : "true")}" : $"--{f.Name}={v}");
        // Only noted during the loop, so the remaining arguments are still checked: "--help
        // --bogus" is refused, not answered with the help.
        bool help = false, version = false;
        for (int i = 0; i < rest.Count; i++)
        {
            string a = rest[i];
            if (a is "--help" or "-h") { help = true; continue; }
            if (a == "--version") { version = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                return new Refused($"unexpected argument '{a}' (see --help)");
            // Splits at the first equals sign only, so a value may contain more of them:
            // --database=Host=db;Port=5432 gives the name database and the value
            // Host=db;Port=5432.
            int eq = a.IndexOf('=');
            string name = eq < 0 ? a[2..] : a[2..eq];
            // Names match by exact case. A host setting gets a makeshift flag with a value word,
            // so the code below treats it like any option that needs a value.
            var flag = Flags.FirstOrDefault(f => f.Name == name) ?? (HostSettings.Contains(name) ? new Flag(name, "VALUE", "") : null);
            if (flag is null) return new Refused($"unknown option --{name} (see --help)");
            string? value = eq < 0 ? null : a[(eq + 1)..];
            if (flag.Value is null)
            {
                // A switch stands alone; the test host and the environment write it as --name=true.
                if (value is not null && !bool.TryParse(value, out _)) return new Refused($"--{name} takes no value");
                // An explicit --allow-fast-runs=false is kept, which lets the command line turn
                // off a switch the environment turned on.
                settings.Add($"--{name}={value ?? "true"}");
                continue;
            }
            if (value is null)
            {
                // The next argument is the value unless it starts with two dashes; such a value
                // has to be written as --name=value. A single dash passes, so "--time-slack -5"
                // gets through here and is refused by ServerOptions.From.
                if (i + 1 >= rest.Count || rest[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return new Refused($"--{name} needs a value: --{name} {flag.Value}");
                value = rest[++i];
            }
            // "--workers=" arrives here with an empty value, not a null one, and is passed on. It
            // overrides the environment's setting, and ServerOptions.From then falls back to the
            // default.
            settings.Add($"--{name}={value}");
        }
        // Help goes before version when both are given, and either one takes precedence over
        // serving or an admin command.
        if (help) return new Print(HelpText());
        if (version) return new Print("whirlblade-server " + Version);
        return admin is null ? new Serve(settings.ToArray()) : new Admin(settings.ToArray(), admin, operands.ToArray());
    }

    /// <summary>
    /// For example, data-dir becomes WHIRLBLADE_DATA_DIR. The invariant upper case matters: under a
    /// Turkish culture the i would become a dotted capital and the variable would not be found.
    /// </summary>
    public static string EnvironmentName(Flag f) => EnvironmentPrefix + f.Name.Replace('-', '_').ToUpperInvariant();

    public static string HelpText()
    {
        var b = new StringBuilder();
        b.AppendLine("whirlblade-server " + Version + ": the Whirlblade leaderboard; it ranks a run only after playing its replay again.");
        b.AppendLine();
        b.AppendLine("usage: whirlblade-server [options]");
        b.AppendLine("       whirlblade-server admin remove-player NAME | remove-run ID | list-suspect [--data-dir DIR | --database CONN]");
        b.AppendLine();
        foreach (var f in Flags)
        {
            string left = "  --" + f.Name + (f.Value is null ? "" : " " + f.Value);
            // Padding never shortens. The longest entry, --verify-seconds-per-minute S, takes 31
            // of the 32 columns with its indent, so a longer flag would run straight into its help
            // text unless the width grows here and in the two lines after the loop.
            b.Append(left.PadRight(32)).Append(f.Help).Append(" [").Append(EnvironmentName(f)).AppendLine("]");
        }
        b.Append("  --help".PadRight(32)).AppendLine("this text");
        b.Append("  --version".PadRight(32)).AppendLine("the version");
        b.AppendLine();
        b.AppendLine("Every option can also be set by the environment variable in brackets; the command line wins.");
        return b.ToString();
    }
}
