using System.Diagnostics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Replays;

namespace Whirlblade.Bench;

/// <summary>
/// Replays: their size per minute of play, and how fast verification re-simulates them. A session
/// with the soak's seeded input is recorded twice, with the headless clock (1/60 s) and with frame
/// times that vary like a window's; every run's replay is then verified in this process.
/// </summary>
public static class ReplayBench
{
    public static void Run(float gameSeconds)
    {
        foreach (bool window in new[] { false, true })
        {
            var jitter = new Rng(3);
            var (runs, _) = Record(gameSeconds, window ? _ => 1f / 60f + jitter.Range(-0.003f, 0.003f) : _ => 1f / 60f);
            double minutes = runs.Sum(r => r.Header.Frames) / 60.0 / 60.0;
            long bytes = runs.Sum(r => (long)r.Replay!.Length);
            ReplayVerifier.Verify(runs[0].Replay!); // warm-up
            var clock = Stopwatch.StartNew();
            int verified = runs.Count(r => ReplayVerifier.Verify(r.Replay!).Outcome == VerifyOutcome.Verified);
            double verifyWall = clock.Elapsed.TotalSeconds;
            // The baseline: the same runs played again with the frame drawn (sprite lists built and sorted, as a window would need).
            clock.Restart();
            foreach (var r in runs)
            {
                using var playback = new ReplayPlayback(ReplayFile.Read(r.Replay!));
                while (playback.Step()) { }
            }
            double drawnWall = clock.Elapsed.TotalSeconds;
            var longest = runs.MaxBy(r => r.Header.Frames)!;
            Report.Line(window ? "replay-window" : "replay-headless",
                $"runs={runs.Count} verified={verified} played_min={Report.F(minutes, "0.0")} kb_per_min={Report.F(bytes / 1024.0 / minutes, "0.0")} " +
                $"longest_run_s={Report.F(longest.Header.Frames / 60.0, "0")} longest_kb={Report.F(longest.Replay!.Length / 1024.0, "0.0")} " +
                $"verify_s_per_min={Report.F(verifyWall / minutes)} drawn_s_per_min={Report.F(drawnWall / minutes)}",
                "soak input (deaths, continues, shop visits); size: all runs' files over their recorded minutes; verify: in-process, warm, no drawing, " +
                "reading and hashing included, against the same runs played with the frame drawn (no window); leaves out the process start of `whirlblade verify`");
        }
    }

    private static (List<FinishedRun> runs, double wall) Record(float gameSeconds, Func<int, float> frameSeconds)
    {
        var runs = new List<FinishedRun>();
        var engine = new GameEngine(new EngineOptions { Seed = 7, InputSource = InputScript.Parse(SoakScript.Make(7, gameSeconds)), RecordSounds = false });
        GameSetup.Install(engine);
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        RunRecorder.Current!.RunFinished += runs.Add;
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        var clock = Stopwatch.StartNew();
        int frames = (int)(gameSeconds * 60);
        for (int i = 0; i < frames; i++) engine.RunFrame(frameSeconds(i));
        RunRecorder.Current.EndSession();
        double wall = clock.Elapsed.TotalSeconds;
        engine.Dispose();
        return (runs, wall);
    }
}
