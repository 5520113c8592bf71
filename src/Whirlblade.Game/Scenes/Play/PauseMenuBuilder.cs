using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The pause menu: its panel first (the player needs it from the start), then, at the end of the
/// build, its buttons, the two confirmations, the mute buttons and the options page.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>The pause box as the panel is built, and grown to hold its buttons, reference pixels.</summary>
    public static readonly Vector2 PauseBoxFirstSize = new(460, 300), PauseBoxSize = new(500, 520);
    /// <summary>The pause menu's buttons that ask before leaving the run (the confirmations' own buttons carry the operations' names).</summary>
    public const string AskBackToMenu = "AskBackToMenu", AskQuitGame = "AskQuitGame";

    /// <summary>The pause panel and its box with the title and the hint, switched off.</summary>
    internal static (GameObject panel, GameObject box) BuildPanel(GameObject menuCanvas)
    {
        var pausePanel = menuCanvas.CreateChild("PausePanel");
        pausePanel.AddComponent<Image>().Stretch();
        pausePanel.GetComponent<Image>()!.color = new Color(0.05f, 0.03f, 0.08f, 0.6f);
        var pauseBox = UiFactory.Panel(pausePanel, "PauseBox", PauseBoxFirstSize);
        UiFactory.Label(pauseBox, "PauseTitle", "PAUSED", new LabelStyle(48) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 60)));
        MenuParts.Prompt(UiFactory.Label(pauseBox, "PauseHint", "Esc / Start to resume", new LabelStyle(20) { Color = UiFactory.DimColor },
                new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(420, 30))),
            (b, d) => Ui.Prompts.Key(b, InputAction.Pause, d) + " to resume");
        pausePanel.SetActive(false);
        return (pausePanel, pauseBox);
    }

    internal static void Build(PlayKit kit, PlayerParts player)
    {
        var engine = kit.Engine;
        var pauseMenu = engine.CreateObject("PauseMenu").AddComponent<PauseMenuController>();
        var pausePanel = player.Player.pausePanel!;
        pauseMenu.pausePanel = pausePanel;
        pauseMenu.scoreCanvas = player.HudCanvas.GetComponent<Canvas>();
        pauseMenu.audioMixer = engine.Audio;

        var box = player.PauseBox;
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
                new Vector2(320, 56), buttons[i].click, 26).SameTextSizeAs(UiFactory.PauseMenuButtons);
            first ??= b;
        }
        // Esc / B on the pause menu resumes, as the pause key does.
        first!.isBack = true;
        pausePanel.AddComponent<MenuFocus>().first = first;
        pausePanel.AddComponent<ShopScreenCover>().covers.AddRange(new[] { leave, quit });
        pauseMenu.confirmations.AddRange(new[] { leave, quit });
        MenuParts.MuteButtons(engine, pausePanel, new Vector2(1f, 1f), new Vector2(-28, -24));

        var options = OptionsPageBuilder.Build(engine, player.MenuCanvas, "PauseOptionsPanel", pauseMenu.SetVolume, pauseMenu.SetFullscreen,
            nameof(PauseMenuController.BackToPauseMenu), pauseMenu.BackToPauseMenu);
        options.SetActive(false);
        pauseMenu.optionsPanel = options;
    }
}
