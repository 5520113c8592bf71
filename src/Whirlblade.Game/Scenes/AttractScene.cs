using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The attract screen (build index 3), shown when the title is left alone: the music falls silent and
/// a demo run plays behind the logo, the autopilot at the stick (<see cref="AttractDemo"/>, which
/// keeps the demo from leaving any trace); any key, pad button or press starts a real run with the
/// music back on. It is reached only from the title, so the music object is already there.
/// </summary>
public static class AttractScene
{
    public const string Name = "ATTRACT";
    /// <summary>Half the floor behind the prompt, in tiles: the arena's size, so the drifting view never runs off it.</summary>
    public const int FloorHalfColumns = 18, FloorHalfRows = 11;
    /// <summary>Where the extra slimes stroll, world units from the arena's centre.</summary>
    private static readonly (float x, float y)[] StrollerSpots =
        { (-12, 6), (-6, 7), (3, 5.5f), (11, 6.5f), (-13, -2), (-4, 1), (8, 0.5f), (13, -6), (-9, -7), (2, -6.5f) };

    /// <summary>
    /// What moves behind the prompt, built first, with the scene's camera. By default the view drifts
    /// over the arena among strolling slimes and heroes (<see cref="DriftOverArena"/>). A demo run takes
    /// its place by setting this before the scene loads: build a play scene here whose player an
    /// autopilot drives through an input source, leaving the prompt and its any-key start on top.
    /// </summary>
    public static Action<GameEngine, GameObject> Background { get => GameWorld.Current.attractBackground; set => GameWorld.Current.attractBackground = value; }

    public static void Build(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Background(engine, cam);

        // Over a demo run's own interface (its HUD, menus and shop sit at 1, 10 and 20).
        var canvas = UiFactory.Canvas(engine, "AttractCanvas", 30);
        canvas.AddComponent<StopMusic>();
        canvas.AddComponent<AttractionMode>();
        UiFactory.Veil(canvas, alpha: 0.45f);
        TitleBackdrop.Logo(canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -120));
        UiFactory.Label(canvas, "AttractText", "How long can you last?", new LabelStyle(26) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1000, 36)));
        var prompt = UiFactory.Label(canvas, "PressAnyKey", "PRESS ANY KEY", new LabelStyle(40),
            new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 50)));
        prompt.gameObject.AddComponent<Blink>();
    }

    /// <summary>The default background: the whole arena floor, the view drifting over it, its figures strolling.</summary>
    public static void DriftOverArena(GameEngine engine, GameObject camera)
    {
        var backdrop = TitleBackdrop.Backdrop(engine, GameArt.Shared, FloorHalfColumns, FloorHalfRows);
        // More slimes over the whole floor, so the drifting view always has some in it.
        var art = GameArt.Shared;
        foreach (var (x, y) in StrollerSpots)
        {
            var slime = backdrop.CreateChild("Slime", new Vector3(x, y, 0));
            slime.AddComponent<SpriteRenderer>().flipX = x > 0;
            var anim = slime.AddComponent<Animator>();
            anim.runtimeAnimatorController = art.EnemySkin;
            anim.Play(GameArt.EnemyWalkState);
        }
        var drift = backdrop.AddComponent<AttractDrift>();
        drift.view = camera.transform;
        var cam = camera.GetComponent<Camera>()!;
        // As far as the floor allows, leaving a tile of margin for the strollers' circles at the edge.
        drift.reach = new Vector2(FloorHalfColumns - cam.ViewWidth / 2 - 1, FloorHalfRows - cam.ViewHeight / 2 - 1);
        for (int i = 0; i < backdrop.transform.childCount; i++)
        {
            var child = backdrop.transform.GetChild(i);
            if (child.gameObject.name != "Tile") drift.walkers.Add(child);
        }
    }
}
