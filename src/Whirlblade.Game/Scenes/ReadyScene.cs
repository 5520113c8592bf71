using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The any-key screen between the title and a run (build index 1): the controls at a glance (not before
/// the very first run, whose tutorial shows them), then any key, pad button or press starts the play
/// scene. The menu music plays on.
/// </summary>
public static class ReadyScene
{
    public const string Name = "READY";

    public static void Build(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        TitleBackdrop.Backdrop(engine, GameArt.Shared);
        MenuParts.MusicObject(engine);

        var canvas = UiFactory.Canvas(engine, "ReadyCanvas", 0);
        canvas.AddComponent<TutorialMenu>();
        UiFactory.Veil(canvas, alpha: 0.35f);
        var shadow = UiFactory.Label(canvas, "ReadyTitleShadow", "GET READY", new LabelStyle(80) { Color = Color.Hex("#120c18") },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(6, 106), new Vector2(1000, 100)));
        shadow.outline = false;
        UiFactory.Label(canvas, "ReadyTitle", "GET READY", new LabelStyle(80) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(1000, 100))).outline = false;
        UiFactory.Label(canvas, "ReadyText", "Keep the enemies at the tip of your spinning blade.", new LabelStyle(22),
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(1000, 32)));
        // On the very first start the run opens with the tutorial, which shows the controls: once is enough.
        bool tutorialNext = engine.Prefs.GetInt(PrefKeys.FIRSTTIMEOPENING, 1) == 1;
        if (!tutorialNext) MenuParts.ControlsCard(canvas, new Vector2(0, 10));
        var prompt = UiFactory.Label(canvas, "PressAnyKey", "PRESS ANY KEY TO START", new LabelStyle(34) { Color = UiFactory.TextColor },
            new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 44)));
        prompt.gameObject.AddComponent<Blink>();
    }
}
