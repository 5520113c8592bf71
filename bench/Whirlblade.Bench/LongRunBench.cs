using System.Diagnostics;
using Whirlblade.Engine;

namespace Whirlblade.Bench;

/// <summary>
/// A long headless run of the play scene as the headless program plays it (no list of the sounds
/// played, a store in memory), with the soak's seeded input: deaths, continues, shop visits.
/// Wall time, and managed memory and live objects at the start and the end.
/// </summary>
public static class LongRunBench
{
    public static void Run(float gameSeconds)
    {
        int frames = (int)(gameSeconds * 60);
        var script = InputScript.Parse(SoakScript.Make(7, gameSeconds));
        using var scene = new PlayScene(seed: 7, input: script);
        scene.Frame();
        long memStart = GC.GetTotalMemory(forceFullCollection: true);
        int objectsStart = scene.Engine.LiveObjectCount;
        var clock = Stopwatch.StartNew();
        long memMid = 0;
        int shopVisits = 0;
        bool inShop = false;
        for (int i = 1; i < frames; i++)
        {
            scene.Frame();
            if (i == frames / 2) memMid = GC.GetTotalMemory(forceFullCollection: true); // tells growth from warm-up
            if (i % 30 == 0)
            {
                // Twice a second is enough to see the script's shop visits (over a second each).
                bool now = scene.Engine.Find("Shop") != null;
                if (now && !inShop) shopVisits++;
                inShop = now;
            }
        }
        double wall = clock.Elapsed.TotalSeconds;
        long memEnd = GC.GetTotalMemory(forceFullCollection: true);
        Report.Line("long",
            $"game_seconds={Report.F(gameSeconds, "0")} frames={frames} wall_s={Report.F(wall, "0.00")} speedup={Report.F(gameSeconds / wall, "0")} " +
            $"runs={scene.Engine.Scenes.LoadCount} shop_visits={shopVisits} " +
            $"managed_start_kb={memStart / 1024} managed_half_kb={memMid / 1024} managed_end_kb={memEnd / 1024} " +
            $"objects_start={objectsStart} objects_end={scene.Engine.LiveObjectCount} log_lines_in_memory={scene.Engine.Log.Lines.Count}",
            "headless play scene in one process, seeded soak input (wandering, pauses, death menu, shop, continue), no sound list (as the headless program); " +
            "managed memory by GC.GetTotalMemory(true) after the first frame, half way and after the last " +
            "(the half-way figure is outside the wall time's meaning: it adds one full collection)");
    }
}
