namespace Whirlblade.Bench;

/// <summary>
/// Simulation cost of one frame of the play scene, headless, with a crowd of enemies that keeps dying:
/// the player's weapon never wears out, so it kills what it touches, and every kill is replaced by a
/// copy of the scene's enemy template at the start of the next frame, inside the timed region. The
/// same frames count the bytes allocated and the garbage collections of each generation.
/// </summary>
public static class CrowdBench
{
    public const int WarmupFrames = 300;

    public static void Run(int[] crowds, int frames)
    {
        // The first measured scene would otherwise pay for compiling and tiering up the game's code.
        using (var warm = new PlayScene { Invincible = true, CrowdSize = 1000 })
            for (int i = 0; i < 600; i++) { warm.Prepare(); warm.Frame(); }
        var medians = new Dictionary<int, double>();
        foreach (int n in crowds)
        {
            // Big crowds take long per frame: fewer frames, said in the line.
            int count = n > 5000 ? Math.Max(frames / 5, 100) : frames;
            var r = Measure(n, count);
            if (r is null)
            {
                Report.Line("crowd", $"enemies={n} skipped=1", "the play scene has no enemy template");
                continue;
            }
            var (times, kills, bytes, gc0, gc1, gc2, cpu) = r.Value;
            medians[n] = times.Median;
            Report.Line("crowd", $"enemies={n} kills_per_frame={Report.F((double)kills / count, "0.00")} median_ms={Report.F(times.Median)} p99_ms={Report.F(times.P99)} " +
                                 $"bytes_per_frame={bytes / count} gc0={gc0} gc1={gc1} gc2={gc2} frames={count} max_ms={Report.F(times.Percentile(1))} cpu_ms_per_frame={Report.F(cpu / count)}",
                $"headless play scene, invincible player crossing the arena corner to corner through the middle, its weapons kept whole so they keep killing; {n} enemies kept alive, each kill replaced by a copy of the scene's enemy template at the start of the next frame inside the timed region; " +
                $"scene spawners, coins and bombs running; wall time of spawning + RunFrame over {count} frames after {WarmupFrames} warm-up frames; bytes from GC.GetAllocatedBytesForCurrentThread and collections from GC.CollectionCount over the same frames; cpu_ms_per_frame is the process's processor time over those frames (less moved by other programs' load than wall time, but it includes the collector's threads)");
        }
        if (medians.TryGetValue(1000, out var m1) && medians.TryGetValue(5000, out var m5) && m1 > 0)
            Report.Line("crowd", $"ratio cost_5000_over_1000={Report.F(m5 / m1, "0.00")}", "median frame time with 5,000 enemies divided by that with 1,000, from the lines above (same run)");
    }

    private static (FrameTimes, long kills, long bytes, int gc0, int gc1, int gc2, double cpuMs)? Measure(int n, int frames)
    {
        using var scene = new PlayScene(crossArena: true) { Invincible = true, CrowdSize = n };
        if (n > 0 && !scene.HasEnemies) return null;
        for (int i = 0; i < WarmupFrames; i++) { scene.Prepare(); scene.Frame(); }
        var times = new FrameTimes(frames);
        long kills = 0;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            scene.Prepare();
            times.Begin();
            scene.Frame();
            times.End();
            kills += scene.LastKills;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        return (times, kills, bytes, GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2, cpu);
    }
}
