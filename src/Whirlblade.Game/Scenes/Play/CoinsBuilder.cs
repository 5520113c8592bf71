using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Scenes;

/// <summary>The coins: their spawn points, the spawner that drops them near the player, and the coin template.</summary>
public static class CoinsBuilder
{
    /// <summary>Scaled seconds before the first coin and between coins.</summary>
    public const float CoinSpawnTime = 3.5f;
    /// <summary>
    /// Free coin points stay on a ring this far from the player (world units), inside the view: a coin
    /// comes down where it can be fetched, so that a run played well pays for the first good within
    /// about three runs (measured with the balance report).
    /// </summary>
    public const float CoinRingInner = 2.5f, CoinRingOuter = 5.5f;
    /// <summary>Radius of a coin's touch area, world units.</summary>
    public const float CoinRadius = 0.35f;
    /// <summary>Spawn points: a grid over the 36 x 22 arena, this far apart, kept this far inside the walls (world units).</summary>
    public const float CoinPointSpacingX = 5f, CoinPointSpacingY = 4.5f, CoinPointMargin = 1.5f;
    /// <summary>Points closer than this to the arena's centre (where every run starts) stay free of coins.</summary>
    public const float CoinStartClearRadius = 2.5f;

    internal static void Build(PlayKit kit, GameObject playerObject)
    {
        var (engine, art, sounds) = kit;
        var coinPoints = engine.CreateObject("CoinSpawnPoints");
        var spawnerObject = engine.CreateObject("SpawnManagerGold");
        var spawner = spawnerObject.AddComponent<SpawnManagerGold>();
        spawner.spawnTime = CoinSpawnTime;
        float halfW = ArenaBuilder.ArenaWidth / 2 - CoinPointMargin, halfH = ArenaBuilder.ArenaHeight / 2 - CoinPointMargin;
        int n = 0;
        for (float y = -halfH; y <= halfH + 0.01f; y += CoinPointSpacingY)
            for (float x = -halfW; x <= halfW + 0.01f; x += CoinPointSpacingX)
            {
                if (x * x + y * y < CoinStartClearRadius * CoinStartClearRadius) continue;
                var p = coinPoints.CreateChild("CoinPoint" + n++, new Vector3(x, y, 0));
                spawner.spawnPoints.Add(p.transform);
            }

        var near = coinPoints.AddComponent<CoinPointsNearPlayer>();
        near.spawner = spawner;
        near.player = playerObject.transform;
        near.innerRadius = CoinRingInner;
        near.outerRadius = CoinRingOuter;
        near.arenaHalfSize = new Vector2(halfW, halfH);

        var sparkle = kit.EffectTemplate("GoldPickupParticle", Effects.CoinSparkle, art.CoinSparkle);

        var coin = engine.CreateTemplate("Gold");
        coin.layer = Layers.Pickup;
        var sr = coin.AddComponent<SpriteRenderer>();
        sr.sortingOrder = -1;
        var anim = coin.AddComponent<Animator>();
        anim.runtimeAnimatorController = art.CoinSkin;
        anim.Play(GameArt.CoinSpinState);
        var touch = coin.AddComponent<CircleCollider2D>();
        touch.isTrigger = true;
        touch.radius = CoinRadius;
        var gold = coin.AddComponent<GoldScript>();
        gold.goldPickupParticle = sparkle;
        gold.coinPickup = sounds.Coin;
        spawner.Gold = coin;
    }
}
