using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// Builds the play scene "BASEGAME": one run. Each subsystem adds its objects in its own part of this
/// class (BaseGameScene.*.cs), in the order of <see cref="Build"/>; objects that several parts wire
/// together are kept in the fields below. Every scene value lives in the part that uses it.
/// </summary>
public sealed partial class BaseGameScene
{
    public const string Name = "BASEGAME";

    private readonly GameEngine engine;
    private readonly GameArt art = GameArt.Shared;
    private readonly GameSounds sounds = GameSounds.Shared;

    // Shared between the parts of the builder.
    internal GameObject playerObject = null!;
    internal Player player = null!;
    internal GameObject playerBody = null!;
    internal GameObject cameraObject = null!;
    internal Camera camera = null!;
    internal GameObject hudCanvas = null!;
    internal GameObject menuCanvas = null!;
    internal GameObject templates = null!;
    // Built by one part, filled in by a later one.
    internal GameObject slowAura = null!, pauseBox = null!, popupBox = null!, deathBox = null!;
    internal Button popupNextButton = null!;
    /// <summary>The HUD's call-out line (waves, milestones, goals) and the run's figures.</summary>
    internal Ui.Callout hudCallout = null!, goalCallout = null!;
    internal Ui.RunStats runStats = null!;
    internal WaveSpawner waveSpawner = null!;
    internal Ui.GoalTracker goalTracker = null!;

    private BaseGameScene(GameEngine engine) => this.engine = engine;

    public static void Build(GameEngine engine) => new BaseGameScene(engine).BuildAll();

    /// <summary>A particle system on <paramref name="go"/>, set up from <paramref name="preset"/>.</summary>
    private static ParticleSystem Particles(GameObject go, ParticlePreset preset, Sprite sprite)
    {
        var ps = go.AddComponent<ParticleSystem>();
        preset.ApplyTo(ps, sprite);
        return ps;
    }

    private void BuildAll()
    {
        Layers.Configure(engine.Physics);
        BuildArena();
        BuildPlayer();
        BuildRunCore();
        BuildWeapons();
        BuildEnemies();
        BuildEconomy();
        BuildMenus();
    }

}
