/*
 * Turns the command line into one benchmark run, or into one of the helper jobs beside them, and
 * its exit code. The first argument picks the command; commands with positional arguments are
 * answered before the option loop, which would reject those arguments. The loop gathers options
 * into locals, and the switch below passes them on, filling in a default per command where an
 * option was left out. Bad usage prints the help to the error stream and gives 2, a finished
 * benchmark gives 0, and the data check, the replay recorder and the balance runs return a code of
 * their own. A malformed number is not caught here: the exception leaves Main.
 */
using System.Globalization;

namespace Whirlblade.Bench;

/// <summary>
/// The benchmarks of the game and its engine. Each prints "bench NAME key=value ... how=..." lines.
/// Run a Release build: dotnet run -c Release --project bench/Whirlblade.Bench -- [command]
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: whirlblade-bench [all|crowd|alloc|triggers|startup|long|render|replay] [--frames N] [--enemies N,N,...] (crowd, render)\n" +
        "                        [--release PROGRAM]\n" +
        "       whirlblade-bench soak-script --seed N --seconds S   (an input script for a long headless run)\n" +
        "       whirlblade-bench check-data DIR [STATE.json FRAMES]  (the store and leaderboard files after a run of FRAMES frames)\n" +
        "       whirlblade-bench server-load [--replays N] [--seconds S] [--database CONNECTION [--verifiers N --workers W]] [--clients N]  " +
        "(the leaderboard server on loopback)\n" +
        "       whirlblade-bench server-hostile [--replays N]  (N tiny paused files at once against one honest run; default 60)\n" +
        "       whirlblade-bench balance [--runs N] [--seed S] [--workers W] [--out DIR] [--loadout NAME]\n" +
        "                                [--skill novice|average|expert|all]\n" +
        "                                (seeded autopilot runs per loadout and level: one line each and a survival chart)";

    public static int Main(string[] args)
    {
        // The option loop starts at index 1, so the command has to come first: "--frames 100"
        // alone takes "--frames" as the command, stops at "100" as an unknown option and returns
        // 2.
        string command = args.Length > 0 ? args[0] : "all";
        if (command == "check-data")
        {
            if (args.Length == 2) return DataCheck.Run(args[1]);
            if (args.Length == 4) return DataCheck.Run(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
            return Fail();
        }
        if (command == "record-replays" && args.Length == 3) return ServerLoadBench.RecordReplays(args[1], args[2]);
        // Null means "not given", which lets each command choose its own default: 3000 frames for
        // crowd, 300 for triggers and render, 600 game seconds for long.
        int? frames = null;
        ulong seed = 1;
        float seconds = 60;
        int replays = 480;
        string? database = null;
        int[]? enemies = null;
        string? release = null;
        // Half the processors, held between 1 and 4: one processor gives 1, six give 3, sixteen
        // give 4.
        int runs = 200, workers = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2));
        string outDir = "balance";
        string? loadout = null;
        int verifiers = 0, clients = 32;
        string skill = Game.Autopilot.AutopilotSkill.Default.Name;
        for (int i = 1; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop's own i++ then moves past it. At the end of the
            // arguments i has not moved yet, so the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": frames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = float.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--replays": replays = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--database": database = Value(); break;
                case "--release": release = Value(); break;
                // "1000,2000" becomes [1000, 2000], one crowd per number in the order given; an
                // empty piece, as in "1000,", throws in int.Parse.
                case "--enemies": enemies = Value().Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--workers": workers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--out": outDir = Value(); break;
                case "--loadout": loadout = Value(); break;
                case "--verifiers": verifiers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--skill": skill = Value(); break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        switch (command)
        {
            case "crowd": CrowdBench.Run(enemies ?? [0, 1000, 5000, 20000], frames ?? 3000); break;
            case "triggers": TriggerBench.Run(5000, frames ?? 300); break;
            case "alloc":
                AllocBench.Run(1200, frames ?? 3000);
                CopyBench.Run();
                break;
            case "startup": StartupBench.Run(7, release); break;
            case "render": RenderBench.Run(enemies ?? [1000, 2000, 5000], frames ?? 300); break;
            // A frame count becomes game seconds at 60 frames a second: 1800 frames make 30
            // seconds, which the bench multiplies back into frames.
            case "long": LongRunBench.Run(frames is int f ? f / 60f : 600f); break;
            // A guard that fails sends the command on to the default case, which prints the usage
            // and returns 2. Verifiers need a database to work against.
            case "server-load" when (verifiers == 0 || database is not null) && clients >= 1:
                // The local already holds 60, the default for soak-script, so the arguments
                // themselves are searched to tell a given value from none; the default here is 10.
                ServerLoadBench.Run(replays, args.Contains("--seconds") ? seconds : 10f, database, verifiers, workers, clients);
                break;
            case "server-hostile": ServerLoadBench.Hostile(args.Contains("--replays") ? replays : 60); break;
            case "replay": ReplayBench.Run(frames is int rf ? rf / 60f : 600f, release); break;
            case "balance" when runs >= 1 && workers >= 1 && (loadout is null || Balance.Loadouts.Any(l => l.Name == loadout))
                                && Balance.Plan(skill, loadout) is not null:
                return Balance.Run(runs, seed, workers, outDir, skill, loadout);
            case "soak-script": Console.Out.Write(SoakScript.Make(seed, seconds)); break;
            // Uses fixed crowd sizes and 600 game seconds for long and replay, so --enemies
            // changes nothing here and --frames reaches just the benches that count in frames.
            case "all":
                CrowdBench.Run([0, 1000, 5000, 20000], frames ?? 3000);
                TriggerBench.Run(5000, frames ?? 300);
                AllocBench.Run(1200, frames ?? 3000);
                CopyBench.Run();
                StartupBench.Run(7, release);
                LongRunBench.Run(600f);
                ReplayBench.Run(600f, release);
                RenderBench.Run([1000, 5000], frames ?? 300);
                break;
            default: Console.Error.WriteLine(Usage); return 2;
        }
        return 0;
    }

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
