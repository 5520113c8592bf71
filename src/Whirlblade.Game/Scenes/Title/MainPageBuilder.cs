using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>The title's main page: START, HOW TO PLAY, OPTIONS and QUIT in a column, and DAILY beside START.</summary>
public static class MainPageBuilder
{
    /// <summary>Top of the first button of the column, reference pixels from the top.</summary>
    public const float FirstButtonY = 318;

    internal static GameObject Build(GameObject canvas, MainMenu menu)
    {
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
                new Vector2(0, FirstButtonY + i * MenuParts.MenuButtonGap), MenuParts.MenuButtonSize, buttons[i].click, 28);
            first ??= b;
        }
        var focus = menuPanel.AddComponent<MenuFocus>();
        var daily = DailyButton(menuPanel);
        // Back from a daily run, the title offers the day's run again: DAILY takes the focus, not START.
        focus.first = Daily.DailyRun.Of(canvas.Engine).Current is { Over: true } ? daily : first;
        return menuPanel;
    }

    /// <summary>Names of the title's daily run button and its status line.</summary>
    public const string DailyStatus = "DailyStatus";

    /// <summary>DAILY beside START, with today's date and what pressing it does beneath.</summary>
    private static Button DailyButton(GameObject menuPanel)
    {
        var daily = menuPanel.CreateChild("Daily").AddComponent<DailyButton>();
        daily.button = UiFactory.Button(menuPanel, nameof(Ui.DailyButton.PlayDaily), "DAILY", new Vector2(0.5f, 0f), new Vector2(290, FirstButtonY),
            new Vector2(200, 60), daily.PlayDaily, 28);
        // From DAILY's left edge rightwards: the longest lines (the offline reason, a rank and PRACTICE) are wider
        // than the button, and centred under it they would run in under START.
        daily.status = UiFactory.Label(menuPanel, DailyStatus, "", new LabelStyle(16) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(370, 372), new Vector2(360, 22)));
        return daily.button;
    }
}
