namespace Whirlblade.Bench;

/// <summary>Simulation cost of one frame of the play scene, headless, with a crowd of live enemies.</summary>
public static class SimBench
{
    public static void Run(int[] crowds, int frames)
    {
        // The first measured scene would otherwise pay for compiling and tiering up the game's code.
        using (var warm = new PlayScene { Invincible = true, CrowdSize = 1000 })
            for (int i = 0; i < 600; i++) { warm.Prepare(); warm.Frame(); }
        foreach (int n in crowds)
        {
            using var scene = new PlayScene { Invincible = true, CrowdSize = n };
            if (n > 0 && !scene.HasEnemies)
            {
                Report.Line("sim", $"enemies={n} skipped=1", "the play scene has no enemy template yet");
                continue;
            }
            for (int i = 0; i < 120; i++) { scene.Prepare(); scene.Frame(); }
            var times = new FrameTimes(frames);
            long live = 0;
            for (int i = 0; i < frames; i++)
            {
                scene.Prepare();
                times.Begin();
                scene.Frame();
                times.End();
                live += scene.LiveEnemies;
            }
            Report.Line("sim", $"enemies={n} live_mean={live / frames} frames={frames} {times.Summary()} per_enemy_us={Report.F(n > 0 ? times.Median * 1000 / n : 0, "0.00")}",
                $"headless play scene, invincible player walking a circle, {n} enemies kept alive (kills replaced between frames, their first activation inside the timed frame), scene spawners and bombs running; wall time of RunFrame over {frames} frames after 120 warm-up frames");
        }
    }
}
