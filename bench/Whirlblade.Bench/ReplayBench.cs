using System.Diagnostics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;

namespace Whirlblade.Bench;

/// <summary>
/// Replays: their size per minute of play, and how fast verification re-simulates them. A session
/// with the soak's seeded input is recorded twice, with the headless clock (1/60 s) and with frame
/// times that vary like a window's; every run's replay is then verified in this process. Then the
/// headless run closest to one minute is verified by the program from the command line, a fresh
/// process each time (the JIT build, and the published build when one is given), and so is a hostile
/// file made from it: paused a second in, then ten million frames of one byte (the verifier refuses it
/// from its frame count and time bound, before it plays anything).
/// </summary>
public static class ReplayBench
{
    private const int Rounds = 3, CommandRuns = 7;

    public static void Run(float gameSeconds, string? release = null)
    {
        FinishedRun? minute = null;
        foreach (bool window in new[] { false, true })
        {
            var jitter = new Rng(3);
            var (runs, _) = Record(gameSeconds, window ? _ => 1f / 60f + jitter.Range(-0.003f, 0.003f) : _ => 1f / 60f);
            double minutes = runs.Sum(r => r.Header.Frames) / 60.0 / 60.0;
            long bytes = runs.Sum(r => (long)r.Replay!.Length);
            ReplayVerifier.Verify(runs[0].Replay!); // warm-up
            var rounds = new List<double>();
            int verified = 0;
            for (int round = 0; round < Rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                verified = runs.Count(r => ReplayVerifier.Verify(r.Replay!).Outcome == VerifyOutcome.Verified);
                rounds.Add(clock.Elapsed.TotalSeconds);
            }
            rounds.Sort();
            double verifyWall = rounds[rounds.Count / 2];
            // The baseline: the same runs played again with the frame drawn (sprite lists built and sorted, as a window would need).
            var drawnClock = Stopwatch.StartNew();
            foreach (var r in runs)
            {
                using var playback = new ReplayPlayback(ReplayFile.Read(r.Replay!));
                while (playback.Step()) { }
            }
            double drawnWall = drawnClock.Elapsed.TotalSeconds;
            var longest = runs.MaxBy(r => r.Header.Frames)!;
            Report.Line(window ? "replay-window" : "replay-headless",
                $"runs={runs.Count} verified={verified} played_min={Report.F(minutes, "0.0")} kb_per_min={Report.F(bytes / 1024.0 / minutes, "0.0")} " +
                $"longest_run_s={Report.F(longest.Header.Frames / 60.0, "0")} longest_kb={Report.F(longest.Replay!.Length / 1024.0, "0.0")} " +
                $"verify_s_per_min={Report.F(verifyWall / minutes)} realtime_x={Report.F(minutes * 60 / verifyWall, "0")} " +
                $"drawn_s_per_min={Report.F(drawnWall / minutes)}",
                $"soak input (deaths, continues, shop visits); size: all runs' files over their recorded minutes; verify: in-process, warm, no drawing, " +
                $"every run verified {Rounds} times and the median round taken, reading, the run's engine and scene, and hashing included, " +
                "against the same runs played once " +
                "with the frame drawn (no window); leaves out the process start of `whirlblade verify`");
            if (!window) minute = runs.MinBy(r => Math.Abs(r.Header.Frames - 3600));
        }
        string file = Path.Combine(Path.GetTempPath(), $"wb-bench-minute-{Guid.NewGuid():N}.wbreplay");
        string hostile = Path.Combine(Path.GetTempPath(), $"wb-bench-paused-{Guid.NewGuid():N}.wbreplay");
        File.WriteAllBytes(file, minute!.Replay!);
        File.WriteAllBytes(hostile, PausedTenMillionFrames(minute.Replay!));
        try
        {
            double seconds = minute.Header.Frames / 60.0;
            Command("jit", "dotnet", Paths.Program(), file, seconds);
            Hostile("jit", "dotnet", Paths.Program(), hostile);
            if (release is not null)
            {
                if (File.Exists(release))
                {
                    Command("release", Path.GetFullPath(release), null, file, seconds);
                    Hostile("release", Path.GetFullPath(release), null, hostile);
                }
                else Report.Line("replay-verify-cli", "build=release skipped=1",
                    $"{release} does not exist: publish it first (dotnet publish src/Whirlblade -c Release -r linux-x64 -o DIR)");
            }
        }
        finally
        {
            File.Delete(file);
            File.Delete(hostile);
        }
    }

    public const int HostileFrames = 10_000_000;

    /// <summary>The run paused (Escape) a second in, then padded to ten million frames of one byte in which nothing changes.</summary>
    public static byte[] PausedTenMillionFrames(byte[] replay)
    {
        var r = ReplayFile.Read(replay);
        var cut = ReplayFrames.Rewrite(r, (i, s) => s.Input.Held[(int)Key.Escape] = i == 60, out _, frames: 62);
        var h = cut.Header;
        return ReplayFile.Write(new Replay
        {
            Header = new ReplayHeader
            {
                GameVersion = h.GameVersion, Board = h.Board, Ticket = h.Ticket, Seed = h.Seed, Score = h.Score, Frames = HostileFrames,
                SurvivedSeconds = h.SurvivedSeconds, Kills = h.Kills, StateHash = h.StateHash, Ending = h.Ending, RecordedAtUtc = h.RecordedAtUtc,
            },
            Start = cut.Start, FrameCount = HostileFrames, FrameData = [.. cut.FrameData, .. new byte[HostileFrames - cut.FrameCount]],
        });
    }

    /// <summary>`whirlblade verify HOSTILE` as a fresh process: how soon it is refused.</summary>
    private static void Hostile(string build, string program, string? dll, string file)
    {
        var times = TimeVerify(program, dll, file, "refused ", 1, out string? failure);
        if (times is null)
        {
            Report.Line("replay-verify-hostile", $"build={build} failed=1", failure!.Replace('"', '\''));
            return;
        }
        Report.Line("replay-verify-hostile",
            $"build={build} frames={HostileFrames} bytes={new FileInfo(file).Length} runs={CommandRuns} median_s={Report.F(times[times.Count / 2])} " +
            $"min_s={Report.F(times[0])} max_s={Report.F(times[^1])}",
            $"wall time of '{(dll is null ? "whirlblade" : "dotnet whirlblade.dll")} verify FILE' from process start to its 'refused FILE: too_long' line " +
            "and exit, " +
            "FILE a run paused a second in and padded to ten million one-byte frames; after one unmeasured start");
    }

    /// <summary>Wall times of <see cref="CommandRuns"/> runs of `verify FILE` (after one unmeasured), or null and what went wrong.</summary>
    private static List<double>? TimeVerify(string program, string? dll, string file, string expect, int exit, out string? failure)
    {
        failure = null;
        var times = new List<double>();
        for (int i = 0; i < CommandRuns + 1; i++)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (dll is not null) info.ArgumentList.Add(dll);
            info.ArgumentList.Add("verify");
            info.ArgumentList.Add(file);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            double s = clock.Elapsed.TotalSeconds;
            if (p.ExitCode != exit || !output.StartsWith(expect, StringComparison.Ordinal))
            {
                failure = $"exit={p.ExitCode} " + (output + err).Trim();
                return null;
            }
            if (i > 0) times.Add(s); // the first start warms the disk cache
        }
        times.Sort();
        return times;
    }

    /// <summary>`whirlblade verify FILE` as a fresh process, wall time from start to exit.</summary>
    private static void Command(string build, string program, string? dll, string file, double runSeconds)
    {
        var times = TimeVerify(program, dll, file, "verified ", 0, out string? failure);
        if (times is null)
        {
            Report.Line("replay-verify-cli", $"build={build} failed=1", failure!.Replace('"', '\''));
            return;
        }
        double median = times[times.Count / 2];
        Report.Line("replay-verify-cli",
            $"build={build} run_s={Report.F(runSeconds, "0.0")} runs={CommandRuns} median_s={Report.F(median)} min_s={Report.F(times[0])} " +
            $"max_s={Report.F(times[^1])} realtime_x={Report.F(runSeconds / median, "0")}",
            $"wall time of '{(dll is null ? "whirlblade" : "dotnet whirlblade.dll")} verify FILE' from process start to exit " +
            "for the recorded headless run closest to one minute, " +
            "after one unmeasured start; everything included (start, reading, the scene, the frames, the hash)");
    }

    private static (List<FinishedRun> runs, double wall) Record(float gameSeconds, Func<int, float> frameSeconds)
    {
        var runs = new List<FinishedRun>();
        var engine = new GameEngine(new EngineOptions { Seed = 7, InputSource = InputScript.Parse(SoakScript.Make(7, gameSeconds)), RecordSounds = false });
        GameSetup.Install(engine);
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        var recorder = RunRecorder.Of(engine)!;
        recorder.RunFinished += runs.Add;
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        var clock = Stopwatch.StartNew();
        int frames = (int)(gameSeconds * 60);
        for (int i = 0; i < frames; i++) engine.RunFrame(frameSeconds(i));
        recorder.EndSession();
        double wall = clock.Elapsed.TotalSeconds;
        engine.Dispose();
        return (runs, wall);
    }
}
