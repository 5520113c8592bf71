using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The title scene (build index 0): the main menu with its how-to-play and options pages, the mute
/// buttons, and the persistent music object that starts the menu music on the first load.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";
    /// <summary>Real seconds without any input before the title gives way to the attract screen.</summary>
    public const float IdleSecondsBeforeAttract = 40f;
    /// <summary>The top of the logo's box, reference pixels from the window's top.</summary>
    public static readonly Vector2 LogoOffset = new(0, 100);
    /// <summary>
    /// The options page's box (and its further pages'), moved down from the centre (reference pixels) so
    /// that it clears the logo and still ends well above the window's bottom.
    /// </summary>
    public static readonly Vector2 OptionsBoxOffset = new(0, 98);

    public static void Build(GameEngine engine)
    {
        var art = GameArt.Shared;
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        TitleBackdrop.Backdrop(engine, art);

        MenuParts.MusicObject(engine);

        var canvas = UiFactory.Canvas(engine, "TitleCanvas", 0);
        var menu = canvas.AddComponent<MainMenu>();
        menu.audioMixer = engine.Audio;
        canvas.AddComponent<IdleAttract>().idleSeconds = IdleSecondsBeforeAttract;

        TitleBackdrop.Logo(canvas, new Vector2(0.5f, 0f), LogoOffset);
        var tagline = UiFactory.Label(canvas, "Tagline", "ONE BLADE. ENDLESS ARENA.", new LabelStyle(24) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(900, 32)));

        var menuPanel = MainPageBuilder.Build(canvas, menu);
        var navHint = MenuParts.Prompt(UiFactory.Label(canvas, "NavHint", "", new LabelStyle(16) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(900, 24))), Prompts.MenuHint);

        var howTo = HowToPlayPageBuilder.Build(canvas, menu);

        // Options.
        var optionPages = new List<GameObject>();
        // Below the logo, which stays whole above the page.
        var options = OptionsPageBuilder.Build(engine, canvas, "OptionsPanel", menu.SetVolume, menu.SetFullscreen, nameof(MainMenu.BackToMenu), menu.BackToMenu,
            boxOffset: OptionsBoxOffset, subPages: optionPages);
        options.SetActive(false);

        // The hint and the tagline belong to the main page: a page open over them hides them.
        foreach (var text in new[] { navHint, tagline })
        {
            var hide = text.gameObject.AddComponent<HiddenUnderPages>();
            hide.text = text;
            hide.pages.Add(howTo);
            hide.pages.Add(options);
            hide.pages.AddRange(optionPages);
        }

        MenuParts.MuteButtons(engine, menuPanel, new Vector2(1f, 0f), new Vector2(-28, 24));
        // The version, small in a corner: what a bug report quotes (the same line as --version and the log's first).
        UiFactory.Label(canvas, "VersionLabel", BuildVersion.Line, new LabelStyle(14) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0f, 1f), new Vector2(14, -8), new Vector2(420, 20)));

        menu.menuPanel = menuPanel;
        menu.optionsPanel = options;
        menu.howToPlayPanel = howTo;
    }
}
