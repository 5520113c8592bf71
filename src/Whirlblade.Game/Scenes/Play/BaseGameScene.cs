using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// Builds the play scene "BASEGAME": one run. Each screen or subsystem has a builder of its own
/// (Scenes/Play/*Builder.cs); <see cref="Build"/> calls them in order, handing each the record of what
/// the builds before it made. Every scene value lives at the top of the builder that uses it.
/// </summary>
public static class BaseGameScene
{
    public const string Name = "BASEGAME";

    public static void Build(GameEngine engine)
    {
        var kit = new PlayKit(engine, GameArt.Shared, GameSounds.Shared);
        Layers.Configure(engine.Physics);
        ArenaBuilder.Build(kit);
        var player = PlayerBuilder.Build(kit);
        var run = RunCoreBuilder.Build(kit, player);
        WeaponsBuilder.Build(kit, player);
        EnemiesBuilder.Build(kit, new EnemyContext(player.Camera, player.SlowAura, run.HudCallout, run.GoalTracker));
        EconomyBuilder.Build(kit, new EconomyContext(player, run));
        // Started here without the title, the run brings its own music object; after the title it is a
        // copy that removes itself.
        MenuParts.MusicObject(engine);
        PauseMenuBuilder.Build(kit, player);
        OffScreenIconsBuilder.Build(kit, player.Player);
    }
}

/// <summary>What every builder of the play scene draws on: the engine it builds in, the art and the sounds.</summary>
public sealed record PlayKit(GameEngine Engine, GameArt Art, GameSounds Sounds)
{
    /// <summary>A particle system on <paramref name="go"/>, set up from <paramref name="preset"/>.</summary>
    public static ParticleSystem Particles(GameObject go, ParticlePreset preset, Sprite sprite)
    {
        var ps = go.AddComponent<ParticleSystem>();
        preset.ApplyTo(ps, sprite);
        return ps;
    }

    /// <summary>A template holding one particle effect.</summary>
    public GameObject EffectTemplate(string name, ParticlePreset preset, Sprite sprite)
    {
        var t = Engine.CreateTemplate(name);
        Particles(t, preset, sprite);
        return t;
    }

    public static SpriteRenderer Sprite(GameObject go, Sprite sprite)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }
}
