using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Scenes;

/// <summary>The title scene (build index 0): the game's name and a way into a run.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = UiFactory.Canvas(engine, "TitleCanvas", 0);
        UiFactory.Label(canvas, "Title", "WHIRLBLADE", 96, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000, 120), color: UiFactory.AccentColor);
        UiFactory.Button(canvas, "StartGame", "START", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(260, 64),
            () => engine.Scenes.LoadScene(1));
    }
}
