using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Sound;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

/// <summary>
/// Small scenes for the weapon rules: only the objects a rule needs, all at the origin, so contacts are
/// made by switching the other object on (contact begins) and off (contact ends).
/// </summary>
internal static class WeaponsFixture
{
    public const string SceneName = "WeaponsFixture";

    public static GameHarness World(Action<GameEngine> build, Action<PreferenceStore>? seedStore = null)
    {
        var h = new GameHarness(scene: null, seedStore: seedStore);
        h.Engine.Scenes.Register(90, SceneName, build);
        h.Engine.Scenes.LoadSceneImmediately(SceneName);
        h.Step(); // first activations
        return h;
    }

    /// <summary>
    /// The play scene without its enemy and bomb spawners, so the player lives as long as a weapon rule
    /// needs (a death stops the clock). Nothing has run yet: first activations come with the first step.
    /// </summary>
    public static GameHarness PlayScene(Action<PreferenceStore>? seedStore = null)
    {
        var h = new GameHarness(seedStore: prefs =>
        {
            GameHarness.NotFirstStart(prefs);
            seedStore?.Invoke(prefs);
        });
        foreach (var name in new[] { "EnemySpawners", "BombSpawner" })
        {
            var spawner = h.Engine.Find(name);
            if (spawner != null) spawner.SetActive(false);
        }
        return h;
    }

    /// <summary>One contact: the other object comes on, a physics step passes, it goes off again.</summary>
    public static void Touch(GameHarness h, GameObject other)
    {
        other.SetActive(true);
        h.Step(2); // 2/60 s hold at least one 0.02 s physics step
        other.SetActive(false);
        h.Step(2);
    }

    /// <summary>An inactive trigger with a tag, at the origin, ready for <see cref="Touch"/>.</summary>
    public static GameObject Toucher(GameEngine e, string name, string tag, bool trigger = true)
    {
        var go = e.CreateObject(name);
        go.tag = tag;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.3f;
        c.isTrigger = trigger;
        go.SetActive(false);
        return go;
    }

    /// <summary>The camera controller and the swing sounds that a melee weapon finds at creation.</summary>
    public static CameraController CameraAndMusic(GameEngine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var controller = cam.AddComponent<CameraController>();
        var music = e.CreateObject("Music");
        music.tag = "Music";
        var s = GameSounds.Shared;
        music.AddComponent<AudioManager>().weaponSounds = Catalog.SwingSounds.Select(swing => swing.Clip(s)).ToList();
        return controller;
    }

    /// <summary>A melee weapon that stands still at the origin (its swing clip has one pose).</summary>
    public static Weapon MeleeWeapon(GameEngine e, CreateWeaponStats stats, float triggerTimer = 0.5f, int triggerEnemyNumber = 3)
    {
        var holder = e.CreateObject("Holder");
        var go = holder.CreateChild("Blade");
        go.tag = "Weapon";
        go.AddComponent<SpriteRenderer>().sprite = GameArt.Shared.Sword;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 1f);
        var anim = go.AddComponent<LegacyAnimation>();
        anim.AddClip(new LegacyAnimationClip(stats.animationName, 1f, new[] { new TransformKey(0, Vector2.Zero, 0) }));
        go.AddComponent<SpriteShatter>();
        var w = go.AddComponent<Weapon>();
        w.weaponStats = stats;
        w.animName = stats.animationName;
        w.triggerTimer = triggerTimer;
        w.triggerEnemyNumber = triggerEnemyNumber;
        return w;
    }

    public static CreateWeaponStats Stats(int durability, float maxSpeed = 10f, float boxSlowDown = 0.5f) => new()
    {
        weaponName = "Test", animationName = "TestSpin", maxSpeed = maxSpeed, durability = durability, boxSlowDown = boxSlowDown,
    };

    public static float Speed(Weapon w) => w.anim!["TestSpin"]!.speed;
}
