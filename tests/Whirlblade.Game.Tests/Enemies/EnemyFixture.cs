using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Enemies;

/// <summary>
/// Tiny scenes for the enemy, spawner and bomb tests: only the objects a test names, built by the
/// test's own builder on a headless game.
/// </summary>
internal static class EnemyFixture
{
    public const string SceneName = "EnemyFixture";

    /// <summary>A headless game whose scene is what <paramref name="build"/> makes.</summary>
    public static GameHarness Load(Action<GameEngine> build)
    {
        var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        h.Engine.Scenes.Register(9, SceneName, e =>
        {
            Layers.Configure(e.Physics);
            build(e);
        });
        h.Engine.Scenes.LoadSceneImmediately(SceneName);
        return h;
    }

    public static GameController Registry(GameEngine e) => e.CreateObject("GameController").AddComponent<GameController>();

    public static Camera MainCamera(GameEngine e, Vector2 at = default)
    {
        var go = e.CreateObject("Main Camera");
        go.tag = "MainCamera";
        go.transform.localPosition = new Vector3(at.X, at.Y, -10);
        go.AddComponent<CameraController>();
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The player, with health to spare by default: above 2 health every hit takes one point without
    /// any invincibility, so the health counts the hits.
    /// </summary>
    public static Player Player(GameEngine e, Vector2 at = default, int health = 100)
    {
        var go = e.CreateObject("Player");
        go.tag = "Player";
        go.layer = Layers.Player;
        go.transform.localPosition = new Vector3(at.X, at.Y, 0);
        var touch = go.AddComponent<CircleCollider2D>();
        touch.isTrigger = true;
        touch.radius = PlayerBuilder.PlayerTouchRadius;
        var p = go.AddComponent<Player>();
        p.maxHealth = health;
        return p;
    }

    /// <summary>The score keeper (tagged "ScoreManager") that enemy deaths pay into.</summary>
    public static ScoreManager ScoreKeeper(GameEngine e)
    {
        var go = e.CreateObject("ScoreManager");
        go.tag = "ScoreManager";
        return go.AddComponent<ScoreManager>();
    }

    /// <summary>The experience bar (named "Experience_Bar") that enemy deaths fill.</summary>
    public static Experience_Bar_Script ExperienceBar(GameEngine e) =>
        e.CreateObject("Experience_Bar").AddComponent<Experience_Bar_Script>();

    /// <summary>The enemy template of the game's tuning, with the given speed (0 stands still).</summary>
    public static GameObject EnemyTemplate(GameEngine e, int speed = 0, string name = "Enemy")
    {
        var t = e.CreateTemplate(name);
        t.tag = "Enemy";
        t.layer = Layers.Enemy;
        t.CreateChild("ScorePopup").SetActive(false);
        var slow = t.CreateChild("SlowEffect").AddComponent<ParticleSystem>();
        slow.emissionRate = 0;
        slow.lifetimeMin = slow.lifetimeMax = 5f;
        slow.sprite = GameArt.Shared.SlowParticle;
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Shared.EnemySkin.Find(GameArt.EnemyWalkState)!.Frames[0];
        var hit = t.AddComponent<CircleCollider2D>();
        hit.isTrigger = true;
        hit.radius = EnemiesBuilder.EnemyHitRadius;
        var enemy = t.AddComponent<Enemy>();
        enemy.speed = speed;
        enemy.slowEffect = slow;
        enemy.enemyDeath = Whirlblade.Game.Sound.GameSounds.Shared.EnemyDeath;
        var particles = e.CreateTemplate("DeathParticles");
        particles.AddComponent<ParticleSystem>().looping = false;
        enemy.DeathParticle = particles;
        return t;
    }

    /// <summary>A plain object with a trigger and a tag: all that a weapon is to what it hits.</summary>
    public static GameObject Toucher(GameEngine e, string tag, Vector2 at, float radius = 0.3f, string name = "Toucher")
    {
        var go = e.CreateObject(name);
        go.tag = tag;
        go.layer = Layers.Weapon;
        go.transform.localPosition = new Vector3(at.X, at.Y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        return go;
    }

    public static Vector2 Flat(GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
