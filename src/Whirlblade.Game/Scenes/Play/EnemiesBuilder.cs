using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Goals;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>What the enemies' build needs: the view its spawn rings sit outside, the Phantom's aura, and the lines a wave is called out on.</summary>
internal sealed record EnemyContext(Camera Camera, GameObject SlowAura, Callout HudCallout, GoalTracker GoalTracker);

/// <summary>
/// The enemies: the Phantom's slowing aura, a template per slime kind, then their spawners
/// (<see cref="EnemySpawnersBuilder"/>) and the bombs (<see cref="BombsBuilder"/>).
/// </summary>
public static class EnemiesBuilder
{
    /// <summary>Walking speed of the chaser and the wave slime, world units per second (the player walks at 5; the Phantom's aura slows to 2).</summary>
    public const int EnemySpeed = 3;
    /// <summary>Walking speed of the quick slime and of the big one, world units per second.</summary>
    public const int QuickSlimeSpeed = 4, BigSlimeSpeed = 3;
    /// <summary>Drawn size of the quick and the big slime against the chaser's (their hit areas grow with it).</summary>
    public const float QuickSlimeScale = 0.7f, BigSlimeScale = 1.6f;
    /// <summary>Radius of an enemy's hit area (before its template's scale) and of the Phantom's slow aura, world units.</summary>
    public const float EnemyHitRadius = 0.4f, SlowAuraRadius = 1.5f;
    /// <summary>The score popup over a slain enemy: seconds it stays, its rise in world units per second, and its fade in seconds.</summary>
    public const float ScorePopupLifetime = 1f, ScorePopupRiseSpeed = 1.2f, ScorePopupFadeSeconds = 1f;

    internal static void Build(PlayKit kit, EnemyContext ctx)
    {
        var (engine, art, sounds) = kit;
        // The registry (GameController) is built with the run core, before this part.
        var slowAura = ctx.SlowAura;
        slowAura.layer = Layers.SlowArea;
        var area = slowAura.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = SlowAuraRadius;
        slowAura.AddComponent<SlowCircle>();

        var deathParticles = kit.EffectTemplate("EnemyDeathParticles", Effects.EnemyDeath, art.EnemyDeathParticle);
        var slime = EnemyTemplate(kit, "Enemy", art.EnemySkin, sounds.EnemyDeath, EnemySpeed, 1f, deathParticles);
        var waveSlime = EnemyTemplate(kit, "WaveSlime", art.WaveSlimeSkin, sounds.WaveSlimeDeath, EnemySpeed, 1f, deathParticles);
        var quick = EnemyTemplate(kit, "QuickSlime", art.QuickSlimeSkin, sounds.QuickSlimeDeath, QuickSlimeSpeed, QuickSlimeScale, deathParticles);
        var big = EnemyTemplate(kit, "BigSlime", art.BigSlimeSkin, sounds.BigSlimeDeath, BigSlimeSpeed, BigSlimeScale, deathParticles);
        EnemySpawnersBuilder.Build(kit, ctx, new EnemyTemplates(slime, waveSlime, quick, big));
        BombsBuilder.Build(kit);
    }

    private static GameObject EnemyTemplate(PlayKit kit, string name, AnimationSet skin, AudioClip death, int speed, float scale,
        GameObject deathParticles)
    {
        var enemy = kit.Engine.CreateTemplate(name);
        enemy.tag = Tags.Enemy;
        enemy.layer = Layers.Enemy;
        enemy.transform.localScale = new Vector3(scale, scale, 1);

        // First child: the score popup, shown and set free by the enemy's death.
        var popup = enemy.CreateChild("ScorePopup");
        var popupCanvas = popup.AddComponent<Canvas>();
        popupCanvas.sortingOrder = 0;
        popupCanvas.navigable = false;
        var popupText = UiFactory.Label(popup, "ScoreText", "+1", new LabelStyle(26) { Color = UiFactory.AccentColor },
            new UiRect(Vector2.Zero, Vector2.Zero, new Vector2(80, 32)));
        popupText.pivot = new Vector2(0.5f, 0.5f);
        var remove = popup.AddComponent<RemoveScoreText>();
        remove.Score = popupText;
        remove.lifetime = ScorePopupLifetime;
        var rise = popup.AddComponent<ScorePopupFloat>();
        rise.label = popupText;
        rise.riseSpeed = ScorePopupRiseSpeed;
        rise.fadeSeconds = ScorePopupFadeSeconds;
        popup.SetActive(false);

        var slow = enemy.CreateChild("SlowEffect");
        var slowPs = PlayKit.Particles(slow, Effects.EnemySlowed, kit.Art.SlowParticle);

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
}
