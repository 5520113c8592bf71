using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Scenes;

/// <summary>The bombs: the explosion and bomb templates, and the two machines in the walls that send them.</summary>
public static class BombsBuilder
{
    /// <summary>Seconds before the first bomb, and between later ones.</summary>
    public const float BombFirstDelay = 25f, BombInterval = 10f;
    /// <summary>Rolling speed of a bomb, world units per second: the player outruns it five times over (a place to keep off, not a chase).</summary>
    public const int BombSpeed = 1;
    /// <summary>Seconds a bomb rolls before it explodes by itself (six units in from a machine, if it rolls straight).</summary>
    public const float BombLifetime = 6f;
    /// <summary>Bomb machines sit in the middle of the top and bottom walls, just inside.</summary>
    public const float BombMachineY = 9.9f;
    /// <summary>Radius of a bomb's hit area and of an explosion's damage area, world units.</summary>
    public const float BombHitRadius = 0.4f, ExplosionRadius = 1.5f;
    /// <summary>Seconds an explosion's glow takes to fade, and a machine's doors stay open.</summary>
    public const float ExplosionGlowSeconds = 0.6f, MachineDoorSeconds = 1f;

    internal static void Build(PlayKit kit)
    {
        var (engine, art, sounds) = kit;
        var explosion = engine.CreateTemplate("Explosion");
        explosion.layer = Layers.Default;
        PlayKit.Particles(explosion, Effects.ExplosionFire, art.ExplosionFire);
        var area = explosion.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = ExplosionRadius;
        explosion.AddComponent<ExplosionParticle>();

        PlayKit.Particles(explosion.CreateChild("Smoke"), Effects.ExplosionSmoke, art.ExplosionSmoke);

        // Second child: the glow.
        var glow = explosion.CreateChild("Glow").AddComponent<PointLight2D>();
        glow.color = Color.Hex("#ffb347");
        glow.intensity = 1.2f;
        glow.outerRadius = 3.5f;
        var fade = glow.gameObject.AddComponent<GlowFade>();
        fade.glow = glow;
        fade.seconds = ExplosionGlowSeconds;

        // Named "Bomb": copies keep the template's name, which is how the off-screen indicator finds them.
        var bomb = engine.CreateTemplate("Bomb");
        bomb.layer = Layers.Enemy;
        var bombSr = bomb.AddComponent<SpriteRenderer>();
        bombSr.sortingOrder = 0;
        var bombAnim = bomb.AddComponent<Animator>();
        bombAnim.runtimeAnimatorController = art.BombSkin;
        bombAnim.Play(GameArt.BombFuseState);
        var bombShadow = bomb.AddComponent<ShadowCaster2D>();
        bombShadow.size = new Vector2(0.8f, 0.3f);
        bombShadow.offset = new Vector2(0, -0.45f);
        var bombHit = bomb.AddComponent<CircleCollider2D>();
        bombHit.isTrigger = true;
        bombHit.radius = BombHitRadius;
        var b = bomb.AddComponent<Bomb>();
        b.Explosion = explosion;
        b.bombExplode = sounds.BombExplosion;
        b.lifetime = BombLifetime;
        b.speed = BombSpeed;

        var spawnerObject = engine.CreateObject("BombSpawner");
        var machines = new Animator[2];
        var chutes = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float y = i == 0 ? BombMachineY : -BombMachineY;
            var machine = spawnerObject.CreateChild(i == 0 ? "BombMachine" : "BombMachineB", new Vector3(0, y, 0));
            var msr = machine.AddComponent<SpriteRenderer>();
            msr.sortingOrder = -1;
            var manim = machine.AddComponent<Animator>();
            manim.runtimeAnimatorController = i == 0 ? art.BombMachineSkin : art.BombMachineSkinAlt;
            manim.Play(GameArt.BombMachineIdleState);
            var doors = machine.AddComponent<BombMachineDoors>();
            doors.anim = manim;
            doors.openSeconds = MachineDoorSeconds;
            machines[i] = manim;
            chutes[i] = spawnerObject.CreateChild("BombSpawnPoint" + i, new Vector3(0, y, 0)).transform;
        }
        var spawner = spawnerObject.AddComponent<SpawnManagerBombs>();
        spawner.spawnPoints = chutes;
        spawner.Bomb = bomb;
        spawner.bombSpawner = machines;
        spawner.initialSpawnTimer = BombFirstDelay;
        spawner.spawnTime = BombInterval;
    }
}
