using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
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
    /// <summary>The options page's box, moved down from the centre (reference pixels) so it clears the logo.</summary>
    public static readonly Vector2 OptionsBoxOffset = new(0, 110);

    public static void Build(GameEngine engine)
    {
        var art = GameArt.Shared;
        var cam = engine.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Backdrop(engine, art);

        MenuParts.MusicObject(engine);

        var canvas = UiFactory.Canvas(engine, "TitleCanvas", 0);
        var menu = canvas.AddComponent<MainMenu>();
        menu.audioMixer = engine.Audio;
        canvas.AddComponent<IdleAttract>().idleSeconds = IdleSecondsBeforeAttract;

        Logo(canvas, new Vector2(0.5f, 0f), new Vector2(0, 92));
        var tagline = UiFactory.Label(canvas, "Tagline", "ONE BLADE. ENDLESS ARENA.", new LabelStyle(24) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(900, 32)));

        // Main page.
        var menuPanel = canvas.CreateChild("MenuPanel");
        menuPanel.AddComponent<Image>().Stretch();
        menuPanel.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        var buttons = new (string op, string label, Action click)[]
        {
            (nameof(MainMenu.StartGame), "START", menu.StartGame),
            (nameof(MainMenu.HowToPlay), "HOW TO PLAY", menu.HowToPlay),
            (nameof(MainMenu.OptionsMenu), "OPTIONS", menu.OptionsMenu),
            (nameof(MainMenu.QuitGame), "QUIT", menu.QuitGame),
        };
        Button? first = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.Button(menuPanel, buttons[i].op, buttons[i].label, new Vector2(0.5f, 0f),
                new Vector2(0, 318 + i * MenuParts.MenuButtonGap), MenuParts.MenuButtonSize, buttons[i].click, 28);
            first ??= b;
        }
        menuPanel.AddComponent<MenuFocus>().first = first;
        DailyButton(menuPanel);
        var navHint = MenuParts.Prompt(UiFactory.Label(canvas, "NavHint", "", new LabelStyle(16) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(900, 24))), Prompts.MenuHint);

        // How to play.
        var howTo = canvas.CreateChild("HowToPlayPanel");
        UiFactory.Veil(howTo);
        var box = UiFactory.Panel(howTo, "HowToPlayBox", new Vector2(1100, 620));
        UiFactory.Label(box, "HowToPlayTitle", "HOW TO PLAY", new LabelStyle(44) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 56)));
        UiFactory.Label(box, "HowToPlayText", "Your blade spins around you by itself. Steer into enemies so it hits them,\n" +
            "but never let them touch you: one touch ends the run.\n" +
            "Every hit speeds the blade up and wears it down until it shatters -\n" +
            "break crates for new weapons. Dodge the rolling bombs, grab the coins,\n" +
            "and spend your gold in the shop after each run.", new LabelStyle(20), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(1000, 140)));
        MenuParts.ControlsCard(box, new Vector2(0, 60));
        var script = howTo.AddComponent<MenuScript>();
        var play = UiFactory.Button(box, nameof(MenuScript.StartGame), "PLAY", new Vector2(0.5f, 1f), new Vector2(-140, -44), new Vector2(240, 56), script.StartGame);
        var back = UiFactory.Button(box, nameof(MainMenu.BackToMenu), "BACK", new Vector2(0.5f, 1f), new Vector2(140, -44), new Vector2(240, 56), () =>
        {
            // The page's own back closes it as well; the menu's BackToMenu leaves it as it is. The menu
            // is shown first, so that the focus can go back to HOW TO PLAY.
            menu.BackToMenu();
            howTo.SetActive(false);
        });
        howTo.AddComponent<MenuFocus>().first = play;
        back.isBack = true;
        howTo.SetActive(false);

        // Options.
        var optionPages = new List<GameObject>();
        // Below the logo, which stays whole above the page.
        var options = MenuParts.OptionsPanel(engine, canvas, "OptionsPanel", menu.SetVolume, menu.SetFullscreen, nameof(MainMenu.BackToMenu), menu.BackToMenu,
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

    /// <summary>Names of the title's daily run button and its status line.</summary>
    public const string DailyStatus = "DailyStatus";

    /// <summary>DAILY beside START, with today's date and what pressing it does beneath.</summary>
    private static void DailyButton(GameObject menuPanel)
    {
        var daily = menuPanel.CreateChild("Daily").AddComponent<DailyButton>();
        daily.button = UiFactory.Button(menuPanel, nameof(Ui.DailyButton.PlayDaily), "DAILY", new Vector2(0.5f, 0f), new Vector2(290, 318),
            new Vector2(200, 60), daily.PlayDaily, 28);
        // From DAILY's left edge rightwards: the longest lines (the offline reason, a rank and PRACTICE) are wider
        // than the button, and centred under it they would run in under START.
        daily.status = UiFactory.Label(menuPanel, DailyStatus, "", new LabelStyle(16) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(370, 372), new Vector2(360, 22)));
    }

    /// <summary>The game's name in big letters with a hard drop shadow (an outline this big would clog the letters).</summary>
    internal static void Logo(GameObject canvas, Vector2 anchor, Vector2 offset)
    {
        var shadow = UiFactory.Label(canvas, "TitleShadow", "WHIRLBLADE", new LabelStyle(104) { Color = Color.Hex("#120c18") }, new UiRect(anchor, offset + new Vector2(8, 8), new Vector2(1100, 120)));
        shadow.outline = false;
        var title = UiFactory.Label(canvas, "Title", "WHIRLBLADE", new LabelStyle(104) { Color = UiFactory.AccentColor }, new UiRect(anchor, offset, new Vector2(1100, 120)));
        title.outline = false;
    }

    /// <summary>
    /// A slice of the arena behind the menu, with the four heroes and a few enemies; the floor reaches
    /// <paramref name="halfColumns"/> and <paramref name="halfRows"/> tiles from the centre.
    /// </summary>
    internal static GameObject Backdrop(GameEngine engine, GameArt art, int halfColumns = 11, int halfRows = 7)
    {
        var backdrop = engine.CreateObject("Backdrop");
        uint h = 2166136261;
        for (int x = -halfColumns; x < halfColumns; x++)
            for (int y = -halfRows; y < halfRows; y++)
            {
                h = (h ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619;
                int variant = (h >> 7) % 10 < 7 ? 0 : (int)((h >> 11) % (uint)art.FloorTiles.Count);
                var tile = backdrop.CreateChild("Tile", new Vector3(x + 0.5f, y + 0.5f, 0));
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.sprite = art.FloorTiles[variant];
                sr.isFloor = true;
            }
        var heroes = new[] { art.KnightSkin, art.WizardSkin, art.ElfSkin, art.PhantomSkin };
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = backdrop.CreateChild("Hero" + i, new Vector3(-8.9f + i * 1.35f, -3.9f, 0));
            hero.AddComponent<SpriteRenderer>();
            var anim = hero.AddComponent<Animator>();
            anim.runtimeAnimatorController = heroes[i];
            anim.Play(GameArt.IdleState);
            hero.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        }
        // Every kind of slime a run brings, each at its size in the arena.
        foreach (var (x, y, skin, scale) in new[] { (5.0f, -4.0f, art.QuickSlimeSkin, 1f), (6.1f, -3.8f, art.EnemySkin, 1.4f), (7.3f, -4.1f, art.WaveSlimeSkin, 1.4f), (8.7f, -3.4f, art.BigSlimeSkin, 2.1f) })
        {
            var enemy = backdrop.CreateChild("Slime", new Vector3(x, y, 0));
            var sr = enemy.AddComponent<SpriteRenderer>();
            sr.flipX = true;
            var anim = enemy.AddComponent<Animator>();
            anim.runtimeAnimatorController = skin;
            anim.Play(GameArt.EnemyWalkState);
            enemy.transform.localScale = new Vector3(scale, scale, 1);
        }
        return backdrop;
    }
}
