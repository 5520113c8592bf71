using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The attract screen (build index 3), shown when the title is left alone: the machine falls silent
/// and waits; any key, pad button or press starts a run with the music back on. It is reached only
/// from the title, so the music object is already there.
/// </summary>
public static class AttractScene
{
    public const string Name = "ATTRACT";

    public static void Build(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        TitleScene.Backdrop(engine, GameArt.Shared);

        var canvas = UiFactory.Canvas(engine, "AttractCanvas", 0);
        canvas.AddComponent<StopMusic>();
        canvas.AddComponent<AttractionMode>();
        UiFactory.Veil(canvas, alpha: 0.45f);
        TitleScene.Logo(canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -120));
        UiFactory.Label(canvas, "AttractText", "How long can you last?", 26, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1000, 36), color: UiFactory.DimColor);
        var prompt = UiFactory.Label(canvas, "PressAnyKey", "PRESS ANY KEY", 40, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1000, 50));
        prompt.gameObject.AddComponent<Blink>();
    }
}
