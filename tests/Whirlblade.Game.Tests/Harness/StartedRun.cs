using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests;

/// <summary>The play scene on a store past its first start (no tutorial), a frame in, and what tests do in it.</summary>
internal static class StartedRun
{
    public static GameHarness Run(Action<PreferenceStore>? seed = null)
    {
        var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            seed?.Invoke(p);
        });
        h.Step();
        return h;
    }

    public static Player ThePlayer(GameHarness h) => h.Get<Player>("Player");

    public static void KillNow(Player p)
    {
        p.isInvincible = false;
        while (p.curHealth > 0) p.TakeDamage(1);
    }

    public static string? FocusedName(GameHarness h) => h.Engine.Ui.Focused?.gameObject.name;
}
