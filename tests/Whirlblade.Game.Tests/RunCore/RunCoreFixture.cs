using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests;

/// <summary>Small helpers for the run-core scenarios: a play scene after the first start, with the store seeded.</summary>
internal static class RunCoreFixture
{
    /// <param name="enemies">False: the enemy spawners are switched off before anything runs (the first wave comes at once).</param>
    public static GameHarness Start(Action<PreferenceStore>? seed = null, bool onDisk = false, bool enemies = true, string? dataDir = null)
    {
        var h = new GameHarness(onDisk: onDisk, dataDir: dataDir, seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            seed?.Invoke(p);
        });
        if (!enemies) h.Find("EnemySpawners").SetActive(false);
        h.Step(); // first activations
        return h;
    }

    public static Player Player(this GameHarness h) => h.Get<Player>("Player");

    public static int Count(this GameHarness h, AudioClip clip) => h.SoundsPlayed.Count(c => c == clip.Name);

    /// <summary>Steps until the hit freeze (a few real frames) is over and time runs again.</summary>
    public static void WaitOutFreeze(this GameHarness h) =>
        h.RunUntil(() => h.Time.timeScale == 1f, 30, "the end of the hit freeze");
}

/// <summary>Stands for an enemy that keeps touching the player: one hit every frame.</summary>
internal sealed class TouchingHazard : Component
{
    public Player? target;
    public int hits;

    protected internal override void Update() // the engine's internals are visible to these tests
    {
        if (target == null || target.isDead) return;
        target.TakeDamage(1);
        hits++;
    }
}
