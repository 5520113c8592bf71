using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    // One continuous spawner, whose interval shrinks faster and faster: 2.5 s at the start, 2.2 s after
    // a minute, 1.8 s after two, 1.3 s after three and 0.8 s (75 slimes a minute) from about four
    // minutes on, so that every minute of a run is busier than the last. Values measured with the
    // balance report (whirlblade-bench balance), as are the weapons' and the bombs'.
    /// <summary>Walking speed of every enemy, world units per second (the player walks at 5).</summary>
    public const int EnemySpeed = 2;
    /// <summary>Seconds until the first enemy of the continuous spawner, and its starting interval.</summary>
    public const float EnemySpawnInterval = 2.5f;
    /// <summary>Seconds per second the interval starts shrinking by.</summary>
    public const float EnemySpawnIntervalDrop = 0.004f;
    /// <summary>Seconds per second squared by which the shrinking speeds up.</summary>
    public const float EnemySpawnIntervalDropGrowth = 0.00003f;
    /// <summary>Seconds: the shortest interval of the continuous spawner.</summary>
    public const float EnemySpawnIntervalFloor = 0.8f;
    /// <summary>Spawn points on the ring just outside the camera's view.</summary>
    public const int EnemySpawnPointCount = 16;
    /// <summary>World units between the view's edge and the spawn ring.</summary>
    public const float EnemySpawnMargin = 1f;
    /// <summary>Radius of an enemy's hit area and of the Phantom's slow aura, world units.</summary>
    public const float EnemyHitRadius = 0.4f, SlowAuraRadius = 1.5f;

    /// <summary>Seconds before the first bomb, and between later ones.</summary>
    public const float BombFirstDelay = 25f, BombInterval = 8f;
    /// <summary>Rolling speed of a bomb, world units per second: the player outruns it.</summary>
    public const int BombSpeed = 2;
    /// <summary>Seconds a bomb rolls before it explodes by itself (from a machine to the arena's middle).</summary>
    public const float BombLifetime = 6f;
    /// <summary>Bomb machines sit in the middle of the top and bottom walls, just inside.</summary>
    public const float BombMachineY = 9.9f;
    /// <summary>Radius of a bomb's hit area and of an explosion's damage area, world units.</summary>
    public const float BombHitRadius = 0.4f, ExplosionRadius = 1.5f;

    private void BuildEnemies()
    {
        // The registry (GameController) is built with the run core, before this part.
        slowAura.layer = Layers.SlowArea;
        var area = slowAura.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = SlowAuraRadius;
        slowAura.AddComponent<SlowCircle>();

        var enemy = BuildEnemyTemplate();
        BuildEnemySpawners(enemy);
        BuildBombs();
    }

    private GameObject BuildEnemyTemplate()
    {
        var deathParticles = engine.CreateTemplate("EnemyDeathParticles");
        Particles(deathParticles, Effects.EnemyDeath, art.EnemyDeathParticle);

        var enemy = engine.CreateTemplate("Enemy");
        enemy.tag = Tags.Enemy;
        enemy.layer = Layers.Enemy;

        // First child: the score popup, shown and set free by the enemy's death.
        var popup = enemy.CreateChild("ScorePopup");
        var popupCanvas = popup.AddComponent<Canvas>();
        popupCanvas.sortingOrder = 0;
        popupCanvas.navigable = false;
        var popupText = UiFactory.Label(popup, "ScoreText", "+1", new LabelStyle(26) { Color = UiFactory.AccentColor }, new UiRect(Vector2.Zero, Vector2.Zero, new Vector2(80, 32)));
        popupText.pivot = new Vector2(0.5f, 0.5f);
        var remove = popup.AddComponent<RemoveScoreText>();
        remove.Score = popupText;
        remove.lifetime = 1f;
        var rise = popup.AddComponent<ScorePopupFloat>();
        rise.label = popupText;
        rise.riseSpeed = 1.2f;
        rise.fadeSeconds = 1f;
        popup.SetActive(false);

        var slow = enemy.CreateChild("SlowEffect");
        var slowPs = Particles(slow, Effects.EnemySlowed, art.SlowParticle);

        var sr = enemy.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 0;
        var anim = enemy.AddComponent<Animator>();
        anim.runtimeAnimatorController = art.EnemySkin;
        anim.Play(GameArt.EnemyWalkState);
        var shadow = enemy.AddComponent<ShadowCaster2D>();
        shadow.size = new Vector2(0.8f, 0.3f);
        shadow.offset = new Vector2(0, -0.42f);
        var hit = enemy.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.radius = EnemyHitRadius;

        var e = enemy.AddComponent<Enemy>();
        e.DeathParticle = deathParticles;
        e.enemyDeath = sounds.EnemyDeath;
        e.slowEffect = slowPs;
        e.speed = EnemySpeed;
        return enemy;
    }

    private void BuildEnemySpawners(GameObject enemy)
    {
        var spawners = engine.CreateObject("EnemySpawners");
        var points = new Transform[EnemySpawnPointCount];
        for (int i = 0; i < points.Length; i++)
            points[i] = spawners.CreateChild("SpawnPoint" + i).transform;

        var ring = spawners.AddComponent<OffscreenSpawnRing>();
        ring.view = camera;
        ring.points = points;
        ring.margin = EnemySpawnMargin;
        ring.arenaHalfSize = new Vector2(ArenaWidth / 2 - 0.5f, ArenaHeight / 2 - 0.5f);

        var trickle = spawners.AddComponent<SpawnManager>();
        trickle.spawnPoints = points;
        trickle.Enemy = enemy;
        trickle.spawnRate = EnemySpawnInterval;
        trickle.spawnRateDropSpeed = EnemySpawnIntervalDrop;
        trickle.spawnRateDeceleration = EnemySpawnIntervalDropGrowth;
        trickle.minSpawnRate = EnemySpawnIntervalFloor;

        // No wave spawner: its waves wait for a clear arena, so they crowd the first minute and then
        // stop, while a run should grow busier minute by minute.
    }

    private void BuildBombs()
    {
        var explosion = engine.CreateTemplate("Explosion");
        explosion.layer = Layers.Default;
        Particles(explosion, Effects.ExplosionFire, art.ExplosionFire);
        var area = explosion.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = ExplosionRadius;
        explosion.AddComponent<ExplosionParticle>();

        Particles(explosion.CreateChild("Smoke"), Effects.ExplosionSmoke, art.ExplosionSmoke);

        // Second child: the glow.
        var glow = explosion.CreateChild("Glow").AddComponent<PointLight2D>();
        glow.color = Color.Hex("#ffb347");
        glow.intensity = 1.2f;
        glow.outerRadius = 3.5f;
        var fade = glow.gameObject.AddComponent<GlowFade>();
        fade.glow = glow;
        fade.seconds = 0.6f;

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
            doors.openSeconds = 1f;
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
