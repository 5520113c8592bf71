using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    /// <summary>The pause box grown to hold its buttons, reference pixels.</summary>
    public static readonly Vector2 PauseBoxSize = new(500, 520);
    /// <summary>Tint of the arrow that follows the bomb (drawn white, pointing up).</summary>
    public static readonly Color BombArrowColor = Color.Hex("#ff6a4a");
    /// <summary>Drawn above the arena's sprites.</summary>
    public const int BombArrowSortingOrder = 50;

    partial void BuildMenus()
    {
        // Started here without the title, the run brings its own music object; after the title it is a
        // copy that removes itself.
        MenuParts.MusicObject(engine);

        var pauseMenu = engine.CreateObject("PauseMenu").AddComponent<PauseMenuController>();
        var pausePanel = player.pausePanel!;
        pauseMenu.pausePanel = pausePanel;
        pauseMenu.scoreCanvas = hudCanvas.GetComponent<Canvas>();
        pauseMenu.audioMixer = engine.Audio;

        var box = Child(pausePanel, "PauseBox") ?? UiFactory.Panel(pausePanel, "PauseBox", PauseBoxSize);
        box.GetComponent<Image>()!.size = PauseBoxSize;
        var buttons = new (string op, string label, Action click)[]
        {
            (nameof(PauseMenuController.ResumeGame), "RESUME", pauseMenu.ResumeGame),
            (nameof(PauseMenuController.OptionsMenu), "OPTIONS", pauseMenu.OptionsMenu),
            (nameof(PauseMenuController.BackToMenu), "BACK TO TITLE", pauseMenu.BackToMenu),
            (nameof(PauseMenuController.QuitGame), "QUIT", pauseMenu.QuitGame),
        };
        Button? first = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.Button(box, buttons[i].op, buttons[i].label, new Vector2(0.5f, 0f), new Vector2(0, 150 + i * 70),
                new Vector2(320, 56), buttons[i].click, 26);
            first ??= b;
        }
        pausePanel.AddComponent<MenuFocus>().first = first;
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
    }

    private static GameObject? Child(GameObject parent, string name)
    {
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == name) return t.GetChild(i).gameObject;
        return null;
    }
}
