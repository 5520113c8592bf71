using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    /// <summary>The pause box grown to hold its buttons, reference pixels.</summary>
    public static readonly Vector2 PauseBoxSize = new(500, 520);
    /// <summary>Tint of the arrow that follows the bomb (drawn white, pointing up): white-hot, never the slimes' red.</summary>
    public static readonly Color BombArrowColor = Color.Hex("#f2efe6");
    /// <summary>Drawn above the arena's sprites.</summary>
    public const int BombArrowSortingOrder = 50;
    /// <summary>Side of an edge icon in reference pixels before the resolution factor (x2: 44 reference pixels).</summary>
    public const float IndicatorIconSize = 22f;
    /// <summary>
    /// Edge icon frame tints: what is out there, told apart at a glance and by lightness too, so that
    /// they stay apart for the common colour-vision deficiencies (white bomb, gold coin, cyan pickup).
    /// </summary>
    public static readonly Color BombIndicatorColor = Color.Hex("#f2efe6"),
        CoinIndicatorColor = Color.Hex("#f7d64a"), PickupIndicatorColor = Color.Hex("#84e0f2"), CrateIndicatorColor = Color.Hex("#d9a35e");
    /// <summary>The symbol inside an edge icon's frame lets a little of the world through.</summary>
    public static readonly Color IndicatorSymbolTint = new(1f, 1f, 1f, 0.9f);

    /// <summary>The pause menu's buttons that ask before leaving the run (the confirmations' own buttons carry the operations' names).</summary>
    public const string AskBackToMenu = "AskBackToMenu", AskQuitGame = "AskQuitGame";

    private void BuildMenus()
    {
        // Started here without the title, the run brings its own music object; after the title it is a
        // copy that removes itself.
        MenuParts.MusicObject(engine);

        var pauseMenu = engine.CreateObject("PauseMenu").AddComponent<PauseMenuController>();
        var pausePanel = player.pausePanel!;
        pauseMenu.pausePanel = pausePanel;
        pauseMenu.scoreCanvas = hudCanvas.GetComponent<Canvas>();
        pauseMenu.audioMixer = engine.Audio;

        var box = pauseBox;
        box.GetComponent<Image>()!.size = PauseBoxSize;
        // Leaving the run (to the title or out of the game) loses it: both ask first.
        var leave = MenuParts.Confirmation(pausePanel, "LeaveConfirm", "BACK TO TITLE?", "This run ends here.", "STAY",
            nameof(PauseMenuController.BackToMenu), "BACK TO TITLE", pauseMenu.BackToMenu);
        var quit = MenuParts.Confirmation(pausePanel, "QuitConfirm", "QUIT THE GAME?", "This run ends here.", "STAY",
            nameof(PauseMenuController.QuitGame), "QUIT", pauseMenu.QuitGame);
        var buttons = new (string op, string label, Action click)[]
        {
            (nameof(PauseMenuController.ResumeGame), "RESUME", pauseMenu.ResumeGame),
            (nameof(PauseMenuController.OptionsMenu), "OPTIONS", pauseMenu.OptionsMenu),
            (AskBackToMenu, "BACK TO TITLE", () => leave.SetActive(true)),
            (AskQuitGame, "QUIT", () => quit.SetActive(true)),
        };
        Button? first = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.Button(box, buttons[i].op, buttons[i].label, new Vector2(0.5f, 0f), new Vector2(0, 150 + i * 70),
                new Vector2(320, 56), buttons[i].click, 26);
            first ??= b;
        }
        // Esc / B on the pause menu resumes, as the pause key does.
        first!.isBack = true;
        pausePanel.AddComponent<MenuFocus>().first = first;
        pausePanel.AddComponent<ShopScreenCover>().covers.AddRange(new[] { leave, quit });
        pauseMenu.confirmations.AddRange(new[] { leave, quit });
        MenuParts.MuteButtons(engine, pausePanel, new Vector2(1f, 1f), new Vector2(-28, -24));

        var options = MenuParts.OptionsPanel(engine, menuCanvas, "PauseOptionsPanel", pauseMenu.SetVolume, pauseMenu.SetFullscreen,
            nameof(PauseMenuController.BackToPauseMenu), pauseMenu.BackToPauseMenu);
        options.SetActive(false);
        pauseMenu.optionsPanel = options;

        var arrow = engine.CreateObject("BombArrow");
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.sprite = art.IndicatorArrow;
        arrowSprite.color = BombArrowColor;
        arrowSprite.sortingOrder = BombArrowSortingOrder;
        arrowSprite.enabled = false;
        arrow.AddComponent<OffScreenIndicator>().arrowRenderer = arrowSprite;

        IndicateOffScreenThings();
    }

    /// <summary>
    /// Edge icons for what a player wants to find when it is out of view: bombs, coins and weapon
    /// pickups. They are all spawned copies, so the icon goes on the templates their spawners copy
    /// (the bomb spawner's bomb, the gold spawner's coin, the pickup manager's drop list).
    /// </summary>
    private void IndicateOffScreenThings()
    {
        var bombIcon = MenuParts.IndicatorFrame(BombIndicatorColor);
        var coinIcon = MenuParts.IndicatorFrame(CoinIndicatorColor);
        var pickupIcon = MenuParts.IndicatorFrame(PickupIndicatorColor);
        foreach (var go in engine.AllObjects)
        {
            var bombs = go.GetComponent<SpawnManagerBombs>();
            if (bombs != null && bombs.Bomb != null) Indicate(bombs.Bomb, bombIcon, art.Bomb);
            var gold = go.GetComponent<SpawnManagerGold>();
            if (gold != null && gold.Gold != null) Indicate(gold.Gold, coinIcon, art.CoinIcon);
            var pickups = go.GetComponent<PickupManager>();
            if (pickups != null)
                foreach (var item in pickups.items)
                    if (item != null) Indicate(item, pickupIcon, item.GetComponent<SpriteRenderer>()?.sprite);
        }
        // Crates, while the player has no weapon: they are where the next one comes from.
        var crateIcon = MenuParts.IndicatorFrame(CrateIndicatorColor);
        var manager = player.weaponManager;
        foreach (var go in engine.AllObjects)
        {
            if (go.GetComponent<Crate>() == null) continue;
            var ind = Indicate(go, crateIcon, art.Crate);
            var gate = go.AddComponent<UnarmedCrateIndicator>();
            gate.indicator = ind;
            gate.weaponManager = manager;
            gate.player = player;
        }
    }

    // The style draws nothing itself: the frame texture is the whole box.
    private static GuiStyle IndicatorStyle() => new() { color = Color.Clear };

    private ScreenIndicator Indicate(GameObject template, Texture2D icon, Sprite? symbol)
    {
        if (template.GetComponent<ScreenIndicator>() is { } existing) return existing;
        var ind = template.AddComponent<ScreenIndicator>();
        ind.icon = icon;
        ind.iconSize = IndicatorIconSize;
        ind.gooey = IndicatorStyle();
        // Inside the frame: the object's own picture, so the icon says what is out there.
        ind.symbol = symbol;
        ind.symbolCentre = MenuParts.IndicatorFrameCentre;
        ind.symbolScale = 0.42f;
        ind.symbolTint = IndicatorSymbolTint;
        return ind;
    }
}
