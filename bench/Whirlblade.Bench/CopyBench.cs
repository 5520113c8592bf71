using System.Diagnostics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Bench;

/// <summary>
/// One template copy of the play scene's enemy: the bytes and time of the copy alone (a copy into a
/// new template, which never comes alive) and of a spawn (<see cref="GameEngine.Instantiate(GameObject)"/>:
/// the copy and its coming alive, the copies destroyed by a frame between the rounds).
/// </summary>
public static class CopyBench
{
    public static void Run(int copies = 1000, int rounds = 7)
    {
        using var scene = new PlayScene { Invincible = true };
        using var entered = scene.Engine.Enter();
        var spawner = scene.Engine.FindObjectOfType<SpawnManager>();
        var template = spawner != null ? spawner.Enemy : null;
        if (template == null)
        {
            Report.Line("alloc", "run=enemy-copy skipped=1", "the play scene has no enemy template");
            return;
        }
        Measure("enemy-copy", copies, rounds, scene, () => scene.Engine.CloneTemplate(template), destroy: false);
        Measure("enemy-spawn", copies, rounds, scene, () => scene.Engine.Instantiate(template, new System.Numerics.Vector3(30, 30, 0), 0f), destroy: true);
    }

    private static void Measure(string kind, int copies, int rounds, PlayScene scene, Func<GameObject> copy, bool destroy)
    {
        var made = new List<GameObject>(copies);
        var nsPerCopy = new List<double>();
        long bytes = 0;
        for (int r = -1; r < rounds; r++) // round -1 warms up
        {
            made.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < copies; i++) made.Add(copy());
            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / copies;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (destroy)
            {
                foreach (var go in made) scene.Engine.Destroy(go);
                scene.Prepare();
                scene.Frame();
            }
            if (r < 0) continue;
            nsPerCopy.Add(ns);
            bytes += used;
        }
        nsPerCopy.Sort();
        Report.Line("alloc", $"run={kind} copies={copies} rounds={rounds} bytes_per_copy={bytes / ((long)copies * rounds)} " +
                             $"ns_per_copy_median={Report.F(nsPerCopy[rounds / 2], "0")} ns_per_copy_min={Report.F(nsPerCopy[0], "0")}",
            $"the play scene's enemy template copied {copies} times a round"
            + (destroy ? " by Instantiate (copy and coming alive), the copies destroyed by a frame after each round" : " into new templates (the copy alone)")
            + $"; GC.GetAllocatedBytesForCurrentThread over {rounds} rounds after one warm-up round, Stopwatch per round");
    }
}
