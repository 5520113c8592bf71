namespace Whirlblade.Bench;

/// <summary>
/// Simulation cost of one frame of the play scene, headless, with a crowd of enemies that keeps dying:
/// the player's weapon never wears out, so it kills what it touches, and every kill is replaced by a
/// copy of the scene's enemy template at the start of the next frame, inside the timed region. The
/// replacements start spread over the arena around a player standing in its middle, so they reach the
/// blade one after another and the kills come in every frame (the line gives their spread: a mean
/// alone would hide frames without any). The same frames count the bytes allocated and the garbage
/// collections of each generation.
/// </summary>
public static class CrowdBench
{
    public const int WarmupFrames = 300;

    public static void Run(int[] crowds, int frames)
    {
        // The first measured scene would otherwise pay for compiling and tiering up the game's code.
        using (var warm = new PlayScene(steadyArrivals: true) { Invincible = true, CrowdSize = 1000 })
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
            var (times, kills, ringKills, bytes, gc0, gc1, gc2, cpu) = r.Value;
            medians[n] = times.Median;
            Report.Line("crowd",
                $"enemies={n} kills_per_frame={Report.F(kills.Mean, "0.00")} kills_p05={Report.F(kills.Percentile(0.05), "0")} " +
                $"kills_median={Report.F(kills.Median, "0")} median_ms={Report.F(times.Median)} p99_ms={Report.F(times.P99)} " +
                $"bytes_per_frame={bytes / count} gc0={gc0} gc1={gc1} gc2={gc2} frames={count} " +
                $"p05_ms={Report.F(times.Percentile(0.05))} max_ms={Report.F(times.Percentile(1))} " +
                $"frames_with_3_kills={Report.F(kills.ShareAtLeast(3), "0.000")} " +
                $"ring_kill_share={Report.F(kills.Mean > 0 ? ringKills / (kills.Mean * count) : 0, "0.00")} cpu_ms_per_frame={Report.F(cpu / count)}",
                $"headless play scene, invincible player standing in the middle of the arena, its weapons kept whole so they keep killing; " +
                $"{n} enemies kept alive, each kill replaced by a copy of the scene's enemy template at the start of the next frame inside the timed region, " +
                $"placed in any direction at an evenly spread share of the way to the walls so that they reach the blade one by one; " +
                $"kills_p05 / kills_median: kills in the 5th-percentile / median frame, frames_with_3_kills: share of frames with 3 or more; " +
                $"ring_kill_share: the share of kills dealt (by the enemy's own DealDamage between two frames; " +
                $"the death itself is carried out inside the timed frame) " +
                $"to enemies that got past the blade to {PlayScene.KillRingRadius} units from the player, the rest being the blade's; " +
                $"scene spawners, coins and bombs running; wall time of spawning + RunFrame over {count} frames after {WarmupFrames} warm-up frames; " +
                $"bytes from GC.GetAllocatedBytesForCurrentThread and collections from GC.CollectionCount over the same frames; " +
                $"cpu_ms_per_frame is the process's processor time over those frames (less moved by other programs' load than wall time, " +
                $"but it includes the collector's threads)");
        }
        if (medians.TryGetValue(1000, out var m1) && medians.TryGetValue(5000, out var m5) && m1 > 0)
            Report.Line("crowd", $"ratio cost_5000_over_1000={Report.F(m5 / m1, "0.00")}",
                "median frame time with 5,000 enemies divided by that with 1,000, from the lines above (same run)");
    }

    private static (FrameTimes, Samples kills, long ringKills, long bytes, int gc0, int gc1, int gc2, double cpuMs)? Measure(int n, int frames)
    {
        using var scene = new PlayScene(steadyArrivals: true) { Invincible = true, CrowdSize = n };
        if (n > 0 && !scene.HasEnemies) return null;
        for (int i = 0; i < WarmupFrames; i++) { scene.Prepare(); scene.Frame(); }
        var times = new FrameTimes(frames);
        var kills = new Samples(frames);
        long ringKills = 0;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            scene.Prepare();
            times.Begin();
            scene.Frame();
            times.End();
            kills.Add(scene.LastKills);
            ringKills += scene.LastRingKills;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        return (times, kills, ringKills, bytes, GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2, cpu);
    }
}
