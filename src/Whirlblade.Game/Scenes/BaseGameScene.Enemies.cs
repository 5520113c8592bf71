using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    // The steady stream: one continuous spawner, whose interval shrinks faster and faster, so that
    // every minute of a run is busier than the last. Beside it the wave spawner sends a wave of its
    // own lilac slimes whenever the arena has been clear for 2 s (early on, when the stream is thin,
    // that is often: a reward for a clean sweep), and two more kinds join later in the run, each from
    // a spawner of its own: quick small slimes after a minute, big ones after three. Values measured
    // with the balance report (whirlblade-bench balance), as are the weapons' and the bombs'.
    /// <summary>Walking speed of the chaser and the wave slime, world units per second (the player walks at 5; the Phantom's aura slows to 2).</summary>
    public const int EnemySpeed = 3;
    /// <summary>Walking speed of the quick slime and of the big one, world units per second.</summary>
    public const int QuickSlimeSpeed = 4, BigSlimeSpeed = 3;
    /// <summary>Drawn size of the quick and the big slime against the chaser's (their hit areas grow with it).</summary>
    public const float QuickSlimeScale = 0.7f, BigSlimeScale = 1.6f;
    /// <summary>Seconds until the first enemy of the continuous spawner, and its starting interval.</summary>
    public const float EnemySpawnInterval = 3.5f;
    /// <summary>Seconds per second the interval starts shrinking by.</summary>
    public const float EnemySpawnIntervalDrop = 0.001f;
    /// <summary>Seconds per second squared by which the shrinking speeds up.</summary>
    public const float EnemySpawnIntervalDropGrowth = 0.00001f;
    /// <summary>Seconds: the shortest interval of the continuous spawner.</summary>
    public const float EnemySpawnIntervalFloor = 0.8f;
    /// <summary>Seconds of the run before the quick slimes' spawner starts, its first interval and its floor.</summary>
    public const float QuickSlimeStart = 60f, QuickSlimeInterval = 10f, QuickSlimeIntervalFloor = 5f;
    /// <summary>Seconds of the run before the big slimes' spawner starts, its first interval and its floor.</summary>
    public const float BigSlimeStart = 180f, BigSlimeInterval = 9f, BigSlimeIntervalFloor = 5f;
    /// <summary>Seconds per second the late spawners' intervals start shrinking by.</summary>
    public const float LateSpawnIntervalDrop = 0.01f;
    /// <summary>Spawn points on the ring just outside the camera's view.</summary>
    public const int EnemySpawnPointCount = 16;
    /// <summary>World units between the view's edge and the spawn ring.</summary>
    public const float EnemySpawnMargin = 1f;
    /// <summary>The wave spawner's own points: fewer, on a ring farther out, so a wave arrives in a few clumps.</summary>
    public const int WaveSpawnPointCount = 12;
    public const float WaveSpawnMargin = 8f;
    /// <summary>Radius of an enemy's hit area (before its template's scale) and of the Phantom's slow aura, world units.</summary>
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

        var deathParticles = engine.CreateTemplate("EnemyDeathParticles");
        Particles(deathParticles, Effects.EnemyDeath, art.EnemyDeathParticle);
        var slime = BuildEnemyTemplate("Enemy", art.EnemySkin, sounds.EnemyDeath, EnemySpeed, 1f, deathParticles);
        var waveSlime = BuildEnemyTemplate("WaveSlime", art.WaveSlimeSkin, sounds.WaveSlimeDeath, EnemySpeed, 1f, deathParticles);
        var quick = BuildEnemyTemplate("QuickSlime", art.QuickSlimeSkin, sounds.QuickSlimeDeath, QuickSlimeSpeed, QuickSlimeScale, deathParticles);
        var big = BuildEnemyTemplate("BigSlime", art.BigSlimeSkin, sounds.BigSlimeDeath, BigSlimeSpeed, BigSlimeScale, deathParticles);
        BuildEnemySpawners(slime, waveSlime, quick, big);
        BuildBombs();
    }

    private GameObject BuildEnemyTemplate(string name, AnimationSet skin, AudioClip death, int speed, float scale, GameObject deathParticles)
    {
        var enemy = engine.CreateTemplate(name);
        enemy.tag = Tags.Enemy;
        enemy.layer = Layers.Enemy;
        enemy.transform.localScale = new Vector3(scale, scale, 1);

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
        anim.runtimeAnimatorController = skin;
        anim.Play(GameArt.EnemyWalkState);
        var shadow = enemy.AddComponent<ShadowCaster2D>();
        shadow.size = new Vector2(0.8f, 0.3f);
        shadow.offset = new Vector2(0, -0.42f);
        var hit = enemy.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.radius = EnemyHitRadius;

        var e = enemy.AddComponent<Enemy>();
        e.DeathParticle = deathParticles;
        e.enemyDeath = death;
        e.slowEffect = slowPs;
        e.speed = speed;
        return enemy;
    }

    private void BuildEnemySpawners(GameObject slime, GameObject waveSlime, GameObject quick, GameObject big)
    {
        var spawners = engine.CreateObject("EnemySpawners");
        var points = SpawnRing(spawners, "SpawnPoint", EnemySpawnPointCount, EnemySpawnMargin);

        var trickle = spawners.AddComponent<SpawnManager>();
        trickle.spawnPoints = points;
        trickle.Enemy = slime;
        trickle.spawnRate = EnemySpawnInterval;
        trickle.spawnRateDropSpeed = EnemySpawnIntervalDrop;
        trickle.spawnRateDeceleration = EnemySpawnIntervalDropGrowth;
        trickle.minSpawnRate = EnemySpawnIntervalFloor;

        LateSpawner(spawners, "QuickSlimes", points, quick, QuickSlimeStart, QuickSlimeInterval, QuickSlimeIntervalFloor);
        LateSpawner(spawners, "BigSlimes", points, big, BigSlimeStart, BigSlimeInterval, BigSlimeIntervalFloor);

        // The ring first: it places its points at its first activation, before the first wave spawns there.
        var waveObject = spawners.CreateChild("Waves");
        var wavePoints = SpawnRing(waveObject, "WavePoint", WaveSpawnPointCount, WaveSpawnMargin);
        var waves = waveObject.AddComponent<WaveSpawner>();
        waves.waveEnemy = waveSlime;
        waves.spawnPoints = wavePoints;
        waveSpawner = waves;
        var callout = waveObject.AddComponent<Ui.WaveCallout>();
        callout.spawner = waves;
        callout.callout = hudCallout;
        callout.color = UiFactory.AccentColor;
        goalTracker.waves = callout;
    }

    /// <summary>Points on a ring just outside the view (see <see cref="OffscreenSpawnRing"/>), children of <paramref name="holder"/>.</summary>
    private Transform[] SpawnRing(GameObject holder, string prefix, int count, float margin)
    {
        var points = new Transform[count];
        for (int i = 0; i < points.Length; i++)
            points[i] = holder.CreateChild(prefix + i).transform;
        var ring = holder.AddComponent<OffscreenSpawnRing>();
        ring.view = camera;
        ring.points = points;
        ring.margin = margin;
        ring.arenaHalfSize = new Vector2(ArenaWidth / 2 - 0.5f, ArenaHeight / 2 - 0.5f);
        return points;
    }

    /// <summary>A continuous spawner of one enemy kind that starts <paramref name="startAfter"/> seconds into the run.</summary>
    private void LateSpawner(GameObject spawners, string name, Transform[] points, GameObject enemy, float startAfter, float interval, float floor)
    {
        var holder = spawners.CreateChild(name);
        var spawner = holder.AddComponent<SpawnManager>();
        spawner.spawnPoints = points;
        spawner.Enemy = enemy;
        spawner.spawnRate = interval;
        spawner.spawnRateDropSpeed = LateSpawnIntervalDrop;
        spawner.spawnRateDeceleration = 0f;
        spawner.minSpawnRate = floor;
        spawner.enabled = false;
        var start = holder.AddComponent<SpawnerStart>();
        start.spawner = spawner;
        start.startAfter = startAfter;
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
