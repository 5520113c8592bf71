using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>
/// The play scene with a given gold total and level, stopped (time scale 0) the way it is after a death,
/// with the shop of the Player object at hand.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly GameHarness H;
    public readonly ShopManager Shop;

    public ShopFixture(int gold = 0, int level = 1, Action<PreferenceStore>? seed = null, bool onDisk = false, string? dataDir = null)
    {
        H = new GameHarness(onDisk: onDisk, dataDir: dataDir, seedStore: s =>
        {
            GameHarness.NotFirstStart(s);
            s.SetInt(PrefKeys.GoldAmount, gold);
            s.SetInt(PrefKeys.Player_Level, level);
            seed?.Invoke(s);
        });
        H.Step();
        H.Time.timeScale = 0;
        Shop = H.Get<ShopManager>("Player");
    }

    public PreferenceStore Prefs => H.Prefs;
    public Player Player => H.Get<Player>("Player");

    /// <summary>One frame, so the display step runs (it refreshes the purchased copies the character purchases test).</summary>
    public void Frame() => H.Step();

    public void Dispose() => H.Dispose();
}
