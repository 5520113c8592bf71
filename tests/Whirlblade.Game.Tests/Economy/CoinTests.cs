/*
 * Exercises coins from timed spawn to pickup: when they appear, which spawn point they take, what
 * a touch adds and where the total goes. CoinFixture builds the spawner, registry and coin
 * template without a scene, and CoinTests drives them by stepping the harness clock. A spawn moves
 * a point out of the spawner's list and a coin into the registry, and a pickup reverses both. Gold
 * totals live in static fields of ShopManager and GoldScript, so tests that check exact sums set
 * those before the touch.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>A registry, a coin spawner with a few points and a coin template, without the rest of the play scene.</summary>
internal sealed class CoinFixture : IDisposable
{
    public readonly GameHarness H;
    public readonly GameController Registry;
    public readonly SpawnManagerGold Spawner;
    /// <summary>
    /// Keeps each created point in order, while the spawner's own list shrinks and grows as coins
    /// come and go.
    /// </summary>
    public readonly List<Transform> Points = new();
    public readonly AudioClip Clip = new("Coin", 22050, new float[64]);

    /// <summary>
    /// Builds the objects without stepping the engine, so time starts with the test's first step.
    /// The seed goes to the harness before any object exists.
    /// </summary>
    public CoinFixture(int points, float spawnTime = 1f, Action<PreferenceStore>? seed = null)
    {
        H = new GameHarness(scene: null, seedStore: seed);
        var e = H.Engine;
        Registry = e.CreateObject("GameController").AddComponent<GameController>();
        var sparkle = e.CreateTemplate("GoldPickupParticle");
        sparkle.AddComponent<ParticleSystem>().destroyWhenFinished = true;
        var coin = e.CreateTemplate("Gold");
        var trigger = coin.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;
        var gold = coin.AddComponent<GoldScript>();
        gold.goldPickupParticle = sparkle;
        gold.coinPickup = Clip;
        var go = e.CreateObject("SpawnManagerGold");
        Spawner = go.AddComponent<SpawnManagerGold>();
        Spawner.Gold = coin;
        Spawner.spawnTime = spawnTime;
        for (int i = 0; i < points; i++)
        {
            var p = e.CreateObject("Point" + i);
            // Points lie 10 apart and both colliders have radius 0.3, so a toucher placed on one
            // coin cannot reach its neighbour.
            p.transform.position = new Vector3(i * 10, 0, 0);
            Points.Add(p.transform);
            Spawner.spawnPoints.Add(p.transform);
        }
    }

    public RegistryList Coins => Registry.activeCoins;

    /// <summary>Puts a "Player"-tagged trigger onto <paramref name="coin"/> for one physics step.</summary>
    public void Touch(GameObject coin, string tag = "Player")
    {
        // The tag is set before stepping, since the outcome depends on it. The toucher is
        // destroyed afterwards and one more step run, so it is not left lying on the point when a
        // later coin spawns there.
        var toucher = H.Engine.CreateObject("Toucher");
        toucher.tag = tag;
        toucher.transform.position = coin.transform.position;
        var c = toucher.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.3f;
        H.Step(3);
        H.Engine.Destroy(toucher);
        H.Step();
    }

    public void Dispose() => H.Dispose();
}

public sealed class CoinTests
{
    [Fact]
    public void FirstCoinComesAfterSpawnTimeThenOneEverySpawnTime()
    {
        // The checks sit on either side of the spawn moments: nothing after about 0.95 s, one coin
        // by 1.05 s, two by 2.05 s.
        using var f = new CoinFixture(points: 5, spawnTime: 1f);
        f.H.Step();
        f.H.StepSeconds(0.95f);
        Assert.Empty(f.Coins);
        f.H.StepSeconds(0.1f);
        Assert.Single(f.Coins);
        f.H.StepSeconds(1f);
        Assert.Equal(2, f.Coins.Count);
    }

    [Theory]
    [InlineData(7, 8)]
    [InlineData(8, 8)]
    public void SpawnsOnlyWhileSevenOrFewerCoinsAreRegistered(int registered, int expected)
    {
        using var f = new CoinFixture(points: 3, spawnTime: 1f);
        // Placeholders go straight into the registry without using a point. With 7 the spawner
        // adds an eighth coin and 2 points stay free; with 8 it adds none and 3 remain.
        for (int i = 0; i < registered; i++) f.Coins.Add(f.H.Engine.CreateObject("Placeholder"));
        f.H.StepSeconds(1.1f);
        Assert.Equal(expected, f.Coins.Count);
        Assert.Equal(registered == 7 ? 2 : 3, f.Spawner.spawnPoints.Count);
    }

    [Fact]
    public void AllPointsTakenSpawnsNothingUntilAPickupFreesOneWhichGoesToTheEnd()
    {
        using var f = new CoinFixture(points: 3, spawnTime: 1f);
        // Three spawns in 3.1 s use up the three points. The next 2 s would bring two more coins
        // if a point were free.
        f.H.StepSeconds(3.1f);
        Assert.Equal(3, f.Coins.Count);
        Assert.Empty(f.Spawner.spawnPoints);
        f.H.StepSeconds(2f);
        Assert.Equal(3, f.Coins.Count);

        var picked = f.Coins[1];
        // The point is read before the touch, because the coin is destroyed by it.
        var point = picked.GetComponent<GoldScript>()!.spawnPoint;
        Assert.NotNull(point);
        Assert.Equal(point!.position, picked.transform.position);
        f.Touch(picked);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality counts a destroyed object as null.
        Assert.True(picked == null, "a picked-up coin is destroyed");
        Assert.Equal(2, f.Coins.Count);
        Assert.Same(point, Assert.Single(f.Spawner.spawnPoints));

        // The freed point is the only free one, so the very next spawn takes it again.
        f.H.StepSeconds(1f);
        Assert.Equal(3, f.Coins.Count);
        Assert.Equal(point.position, f.Coins[^1].transform.position);
    }

    [Fact]
    public void FreedPointIsAppendedAfterTheStillFreeOnes()
    {
        using var f = new CoinFixture(points: 3, spawnTime: 1f);
        f.H.StepSeconds(1.1f);
        var coin = Assert.Single(f.Coins);
        var point = coin.GetComponent<GoldScript>()!.spawnPoint!;
        f.Touch(coin);
        // One spawn leaves 2 free points and the pickup makes it 3 again. The returned point must
        // be last, so the other two come before it.
        Assert.Equal(3, f.Spawner.spawnPoints.Count);
        Assert.Same(point, f.Spawner.spawnPoints[^1]);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void PickupAddsOneOrTwoGoldAndStoresTheTotalAtOnce(int? doubleGold, int expected)
    {
        // A null case leaves the upgrade key unset and must pay 1, just as a stored 0 does. A
        // stored 1 pays 2, and with a stored 2 the coin is not picked up.
        using var f = new CoinFixture(points: 1, spawnTime: 1f, seed: s =>
        {
            s.SetInt(PrefKeys.GoldAmount, 10);
            if (doubleGold is int v) s.SetInt(PrefKeys.PermanentDoubleGoldUpgrade, v);
        });
        // No scene is loaded, so the static wallet and its store are set by hand to match the
        // seeded 10. Starting the run total at 3 shows that a pickup adds to it: with the upgrade
        // at 1 it ends at 5.
        ShopManager.goldAmount = 10;
        ShopManager.store = f.H.Prefs;
        GoldScript.goldThisRun = 3;
        f.H.StepSeconds(1.1f);
        var coin = Assert.Single(f.Coins);
        f.Touch(coin);

        Assert.Equal(10 + expected, ShopManager.goldAmount);
        Assert.Equal(10 + expected, f.H.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(3 + expected, GoldScript.goldThisRun);
        bool picked = expected > 0;
        Assert.Equal(picked, coin == null);
        Assert.Equal(picked ? 0 : 1, f.Coins.Count);
        Assert.Equal(picked ? 1 : 0, f.H.SoundsPlayed.Count(s => s == "Coin"));
        // The template has the same name as the spawned effect, so the zero case also shows that
        // the template is not counted.
        Assert.Equal(picked ? 1 : 0, f.H.Engine.AllObjects.Count(o => o.IsAlive && o.name == "GoldPickupParticle" && o.activeSelf));
    }

    [Fact]
    public void TouchByAnythingButThePlayerIsIgnored()
    {
        using var f = new CoinFixture(points: 1);
        // The wallet amount is not set here, so the check below relies on it being 0 once the
        // fixture is built.
        ShopManager.store = f.H.Prefs;
        f.H.StepSeconds(1.1f);
        var coin = Assert.Single(f.Coins);
        f.Touch(coin, tag: "Enemy");
        Assert.True(coin != null);
        Assert.Equal(0, ShopManager.goldAmount);
    }

    /// <summary>A run left without the popup's NEXT (Space, PLAY AGAIN, the title) used to hand its gold on to the next popup.</summary>
    [Fact]
    public void GoldThisRunStartsAtZeroInEveryRun()
    {
        // Uses the harness with its scene, since the reset under test happens on loading BASEGAME.
        // The leftover 4 must be gone from both the static total and the popup text.
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step();
        GoldScript.goldThisRun = 4;
        h.Engine.Scenes.LoadScene("BASEGAME");
        h.Step(2);
        Assert.Equal(0, GoldScript.goldThisRun);
        Assert.Equal("0", h.Get<ShopManager>("Player").goldAmountTextPopup!.text);
    }
}
