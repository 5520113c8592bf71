using System.Diagnostics.Tracing;
using Whirlblade.Engine;

namespace Whirlblade.Bench;

/// <summary>
/// Bytes allocated per frame, counted by the runtime's allocation counter of this thread, in a calm
/// run (the scene's own spawners, weapons, coins and bombs; a player that walks a circle and cannot
/// die) and in a crowd of 5,000 enemies whose kills are replaced, reaching a player who stands in the arena's middle one by one (see
/// <see cref="PlayScene"/>). The
/// runtime's allocation sampling events (one about every 100 KB) name the types that make them up.
/// </summary>
public static class AllocBench
{
    public static void Run(int warmup, int frames)
    {
        Measure(0, warmup, frames);
        Measure(5000, 300, frames);
    }

    private static void Measure(int crowd, int warmup, int frames)
    {
        using var sampler = new AllocationSampler();
        using var scene = new PlayScene(steadyArrivals: crowd > 0) { Invincible = true, CrowdSize = crowd };
        for (int i = 0; i < warmup; i++) { scene.Prepare(); scene.Frame(); }
        sampler.Enabled = true;
        long kills = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < frames; i++) { scene.Prepare(); scene.Frame(); kills += scene.LastKills; }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler.Enabled = false;
        string kind = crowd == 0 ? "calm" : $"crowd{crowd}";
        Report.Line("alloc",
            $"run={kind} frames={frames} kills_per_frame={Report.F((double)kills / frames, "0.00")} bytes={bytes} bytes_per_frame={bytes / frames} " +
            $"gc0={GC.CollectionCount(0) - gen0} gc1={GC.CollectionCount(1) - gen1} gc2={GC.CollectionCount(2) - gen2} " +
            $"live_enemies_end={scene.LiveEnemies} objects_end={scene.Engine.LiveObjectCount}",
            $"headless play scene after {warmup} warm-up frames, invincible player walking a circle, scene spawners running" +
            (crowd > 0
                ? $", {crowd} enemies kept alive by copying a replacement for each kill inside the frame, weapons kept whole, " +
                  "the player standing in the middle with the replacements spread over the arena"
                : ", no kept crowd") +
            $"; GC.GetAllocatedBytesForCurrentThread and GC.CollectionCount around {frames} frames");
        foreach (var (type, sampled) in sampler.Top(10))
            Report.Line("alloc-type", $"run={kind} type={type} sampled_bytes={sampled}",
                "runtime GC AllocationTick events (about one per 100 KB allocated) during the measured frames, " +
                "bytes attributed to the type that crossed the sampling threshold");
    }

    /// <summary>Listens to the runtime's allocation ticks and adds up the bytes by type name.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, long> byType = new(StringComparer.Ordinal);
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword (0x1) at verbose level carries GCAllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int ti = e.PayloadNames!.IndexOf("TypeName");
            int ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }

        public List<(string, long)> Top(int n)
        {
            lock (byType)
                return byType.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
