/*
 * Turns the program's arguments into one CommandLine object, which the start-up code then reads to
 * choose a mode and set up a session. Parse looks at the first argument for a mode word: catalog
 * and verify have small grammars of their own and return early, while replay and plain play share
 * one option loop. Checks on combinations come after that loop, so the order in which options are
 * typed does not matter. Bad input ends in a UsageException, which Program.Run catches to print
 * the message and the usage text with exit code 2. ResolveDataDir is separate from parsing because
 * it reads the environment and the disk.
 */
using System.Globalization;
using Whirlblade.Game.Replays;

namespace Whirlblade;

/// <summary>A command line that cannot be used; the message names the flag.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The program's options, parsed from its command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Printed to stderr after a UsageException and to stdout for --help. It is plain text that
    /// Parse does not read, so a new option has to be added both here and in the switch.
    /// </summary>
    public const string Usage =
        "usage: whirlblade [--headless] [--frames N] [--seed N] [--data-dir DIR] [--scene NAME|INDEX]\n" +
        "                  [--script FILE] [--dump-state FILE] [--verbose] [--help] [--version]\n" +
        "                  [--size WxH] [--fullscreen] [--screenshot FILE] [--leaderboard ID] [--record FILE]\n" +
        "                  [--leaderboard-url URL|none] [--autopilot[=novice|average|expert]] [--exit-on-death] [--realtime]\n" +
        "                  [--daily] [--ghost FILE]\n" +
        "       whirlblade replay FILE [--headless] [--dump-state FILE] [--data-dir DIR] [--frames N] [...]\n" +
        "       whirlblade verify [--jobs N] [--max-seconds S] [--max-paused S] FILE...\n" +
        "       whirlblade catalog --json";

    /// <summary>
    /// Play must stay first: it is the zero value, so Command holds it when no mode word was given.
    /// </summary>
    public enum Mode { Play, Replay, Verify, Catalog }

    /// <summary>Play (the default), watch a replay, or verify replays.</summary>
    public Mode Command { get; private set; }
    /// <summary>The replay to watch (<c>replay FILE</c>).</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>The replays to verify (<c>verify FILE...</c>).</summary>
    public List<string> VerifyPaths { get; } = new();
    /// <summary>How many replays <c>verify</c> plays at once (<c>--jobs N</c>; default: one per processor).</summary>
    public int VerifyJobs { get; private set; } = Environment.ProcessorCount;
    /// <summary>The most <c>--jobs</c> takes: each job is a thread with a whole game.</summary>
    public const int MaxVerifyJobs = 256;
    /// <summary>What one verification may cost (<c>--max-seconds</c>, <c>--max-paused</c>).</summary>
    public VerifyLimits VerifyLimits { get; private set; } = VerifyLimits.Default;
    /// <summary>A headless run paced at real time (<c>--realtime</c>).</summary>
    public bool Realtime { get; private set; }
    /// <summary>Start with the day's run of the leaderboard server (<c>--daily</c>).</summary>
    public bool Daily { get; private set; }
    /// <summary>A replay shown as the ghost beside the runs (<c>--ghost FILE</c>).</summary>
    public string? GhostPath { get; private set; }
    /// <summary>Also write the session's first run's replay here.</summary>
    public string? RecordPath { get; private set; }

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit, otherwise 1 or more. Program.RunSession subtracts both the host's
    /// frames and those a watched replay took in the window.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Starts at 1 when --seed is absent; an explicit 0 is accepted as a seed like the others.
    /// </summary>
    public ulong Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    /// <summary>
    /// Kept as typed, since the scenes are known only once the engine exists. Program.StartScene
    /// tries it as a build index first, then as a name, and reports an unknown one.
    /// </summary>
    public string? Scene { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? DumpStatePath { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>
    /// Set together with Height by --size, so both are null or neither is. DesktopLauncher relies
    /// on this: it tests Width alone before using the kept window size for both.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Fullscreen { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string LeaderboardId { get; private set; } = "whirlblade-main";
    /// <summary>The leaderboard server; "" (from <c>none</c>) forgets the kept one; null: not given.</summary>
    public string? LeaderboardUrl { get; private set; }
    /// <summary>The autopilot's level when it plays (<c>--autopilot</c>, <c>--autopilot=LEVEL</c>); null: the player plays.</summary>
    public Game.Autopilot.AutopilotSkill? Autopilot { get; private set; }
    public bool ExitOnDeath { get; private set; }

    /// <summary>
    /// Throws UsageException at the first argument it cannot use, so a caller never gets a
    /// half-filled object. A mode word counts only as args[0]. When an option is repeated, the
    /// later value overwrites the earlier one.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        // Index where the shared option loop starts: 0 for play, 2 once replay and its file have
        // been taken.
        int first = 0;
        // Returns before the shared loop, so no other option can be combined with this mode.
        if (args.Count > 0 && args[0] == "catalog")
        {
            // The goods and weapons as JSON, for tools: JSON is the one form, asked for by name.
            if (args.Count != 2 || args[1] != "--json") throw new UsageException("catalog needs --json (and nothing else)");
            o.Command = Mode.Catalog;
            return o;
        }
        // Has its own loop and returns from it: the two limits and --jobs are options here, and
        // every other argument is added as a replay path, in the order given.
        if (args.Count > 0 && args[0] == "verify")
        {
            o.Command = Mode.Verify;
            for (int i = 1; i < args.Count; i++)
            {
                // Reads the argument after the flag and moves i, the loop's own variable, past it:
                // for "--max-seconds 2.5" it returns 2.5 and the loop goes on after the number.
                // The number style refuses signs and exponents, and !(v > 0) refuses NaN as well
                // as 0, which v <= 0 would not.
                double Seconds()
                {
                    string flag = args[i];
                    if (i + 1 >= args.Count
                        || !double.TryParse(args[i + 1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v) || !(v > 0))
                        throw new UsageException($"{flag} needs a number of seconds above 0");
                    i++;
                    return v;
                }
                // Works like Seconds, but takes digits only and keeps to the range: 1 and 256
                // pass, 0 and 257 do not. The index test comes first so that a trailing --jobs
                // does not read past the end.
                int Jobs()
                {
                    if (i + 1 >= args.Count
                        || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1 || jobs > MaxVerifyJobs)
                        throw new UsageException($"--jobs needs a whole number from 1 to {MaxVerifyJobs}");
                    i++;
                    return jobs;
                }
                switch (args[i])
                {
                    // The with expression copies the limits and changes one, so giving both flags
                    // in either order keeps both values.
                    case "--max-seconds": o.VerifyLimits = o.VerifyLimits with { MaxSeconds = Seconds() }; break;
                    case "--max-paused": o.VerifyLimits = o.VerifyLimits with { MaxPausedSeconds = Seconds() }; break;
                    case "--jobs": o.VerifyJobs = Jobs(); break;
                    default: o.VerifyPaths.Add(args[i]); break;
                }
            }
            if (o.VerifyPaths.Count == 0) throw new UsageException("verify needs one or more replay files");
            return o;
        }
        if (args.Count > 0 && args[0] == "replay")
        {
            // The file must come straight after the word: "replay --headless run" is refused
            // instead of taking --headless for a file name.
            if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException("replay needs a replay file");
            o.Command = Mode.Replay;
            o.ReplayPath = args[1];
            first = 2;
        }
        for (int i = first; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and advances i, so the loop does not see the value as an
            // option. One that starts with "--" counts as missing: "--scene --verbose" reports
            // that --scene needs a value. A single dash passes, so "-5" reaches the option's own
            // check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // A path option with an empty value would otherwise quietly mean "no such option" or fail late.
            string PathValue(string what)
            {
                var v = Value();
                // A NUL character cannot be part of a path; refusing it here gives a message
                // naming the flag instead of an exception from a later file call.
                if (v.Length == 0 || v.Contains('\0')) throw new UsageException($"{a} needs {what}, not '{v}'");
                return v;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Value();
                    // TryParse also returns false on overflow, so 2147483648 gets this message, as
                    // do "0", "-1" and "1.5".
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new UsageException($"--frames needs a whole number of frames from 1 to 2147483647, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                        throw new UsageException($"--seed needs a whole number 0 or more, not '{v}'");
                    o.Seed = s;
                    break;
                }
                case "--data-dir": o.DataDir = PathValue("a folder name"); break;
                case "--scene": o.Scene = Value(); break;
                case "--script": o.ScriptPath = PathValue("a file name"); break;
                case "--dump-state": o.DumpStatePath = PathValue("a file name"); break;
                case "--verbose": o.Verbose = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--screenshot": o.ScreenshotPath = PathValue("a file name"); break;
                case "--record": o.RecordPath = PathValue("a file name"); break;
                // The bare form takes no following value: in "--autopilot expert" the second word
                // is read as an option of its own and refused. A level must be joined with "=".
                case "--autopilot": o.Autopilot = Game.Autopilot.AutopilotSkill.Default; break;
                // Slices off the prefix, so "--autopilot=expert" looks up "expert". A name Find
                // does not know gives null and so the error listing the levels.
                case var _ when a.StartsWith("--autopilot=", StringComparison.Ordinal):
                {
                    var v = a["--autopilot=".Length..];
                    o.Autopilot = Game.Autopilot.AutopilotSkill.Find(v)
                                  ?? throw new UsageException($"{a} names no level of the autopilot; use {Game.Autopilot.AutopilotSkill.Names}");
                    break;
                }
                case "--exit-on-death": o.ExitOnDeath = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--daily": o.Daily = true; break;
                case "--ghost": o.GhostPath = PathValue("a replay file"); break;
                case "--leaderboard":
                {
                    var v = Value();
                    // Allows 1 to 64 characters, ASCII only: an accented letter is refused
                    // although char.IsLetter would accept it.
                    if (v.Length == 0 || v.Length > 64 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                        throw new UsageException($"--leaderboard needs an identifier of letters, digits, '-', '_' or '.', not '{v}'");
                    o.LeaderboardId = v;
                    break;
                }
                case "--leaderboard-url":
                {
                    var v = Value();
                    // Replaced before the address check, which "none" therefore skips. The empty
                    // string stays distinct from null, which means the option was not given.
                    if (v == "none") v = "";
                    else if (!Whirlblade.Game.Ui.PlayerSettings.IsLeaderboardUrl(v))
                        throw new UsageException($"--leaderboard-url needs an http:// or https:// address (or none), not '{v}'");
                    o.LeaderboardUrl = v;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // Splits at a lower-case x: "1280x720" gives 1280 and 720, while "1280X720"
                    // gives one part and "1280x720x2" three, both refused. Each side may be at
                    // most 16384.
                    var parts = v.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 160 || h < 90 || w > 16384 || h > 16384)
                        throw new UsageException($"--size needs WIDTHxHEIGHT in pixels (at least 160x90), not '{v}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        // From here on the checks compare options with each other, which is possible only after
        // the whole line is read. Only Play and Replay get this far, because the other modes have
        // returned.
        if (o.Command == Mode.Replay && (o.ScriptPath is not null || o.Scene is not null || o.RecordPath is not null))
            throw new UsageException("replay plays the recorded input: --script, --scene and --record cannot be used with it");
        if (o.Headless && o.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        // Without a frame count the session has no planned last frame to save.
        if (o.ScreenshotPath is not null && o.Frames is null)
            throw new UsageException("--screenshot needs --frames N (the picture is of the last frame)");
        if (o.Realtime && (!o.Headless || o.Command != Mode.Play))
            throw new UsageException("--realtime paces a headless run (a window runs at real time anyway); use it with --headless");
        if ((o.Daily || o.GhostPath is not null) && o.Command != Mode.Play)
            throw new UsageException("--daily and --ghost start a run; they cannot be used with replay or verify");
        if (o.Daily && (o.Autopilot is not null || o.Scene is not null))
            throw new UsageException("--daily starts the day's run itself: it cannot be used with --autopilot (whose runs are not ranked) or --scene");
        if (o.Autopilot is not null && (o.ScriptPath is not null || o.Command != Mode.Play))
            throw new UsageException("--autopilot plays by itself; it cannot be used with --script, replay or verify");
        return o;
    }

    /// <summary>
    /// The data folder: --data-dir, else the system's own (<see cref="SystemDataFolder"/> on Windows and
    /// macOS), else $XDG_DATA_HOME/whirlblade, else ~/.local/share/whirlblade.
    /// Without a home folder there is no default: a <see cref="UsageException"/> names --data-dir
    /// (never a folder relative to where the program happens to run).
    /// </summary>
    public string ResolveDataDir()
    {
        // Made absolute against the current directory at the time of the call; the folder is not
        // required to exist here.
        if (DataDir is not null) return Path.GetFullPath(DataDir);
        if (SystemDataFolder.ForThisSystem() is { } system) return system;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored, not refused: XDG_DATA_HOME=data falls through to HOME,
        // because it would otherwise depend on the directory the program was started in.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "whirlblade");
        // HOME itself: .NET's user profile folder falls back to the password database's entry, a folder
        // the player never chose (as root, /root).
        var home = Environment.GetEnvironmentVariable("HOME");
        // Unlike the XDG folder, HOME must already exist, so that a wrong value does not lead to a
        // new home folder being made under it.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
            throw new UsageException("no home folder found for the data (HOME is not set or names no folder); use --data-dir DIR");
        return Path.Combine(home, ".local", "share", "whirlblade");
    }
}
