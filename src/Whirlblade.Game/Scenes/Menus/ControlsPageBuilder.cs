using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Scenes.SettingsPages;

namespace Whirlblade.Game.Scenes;

/// <summary>CONTROLS: a row per action with its keys and its pad buttons (press a row, then the new key), RESET TO DEFAULTS and BACK.</summary>
public static class ControlsPageBuilder
{
    /// <summary>As tall as the options page and at its place, so that on the title the logo stays whole above it.</summary>
    public static readonly Vector2 ControlsBoxSize = new(900, 490);

    public static GameObject Build(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // As tall as the options page and at its place, so that on the title the logo stays whole above it.
        var box = UiFactory.Panel(panel, name + "Box", ControlsBoxSize, boxOffset);
        var page = panel.AddComponent<ControlsPage>();
        UiFactory.Label(box, name + "Title", "CONTROLS", new LabelStyle(34) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 42)));
        UiFactory.Label(box, name + "HeadKeys", "KEYBOARD", new LabelStyle(18) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(40, 64), new Vector2(240, 22)));
        UiFactory.Label(box, name + "HeadPad", "GAME PAD", new LabelStyle(18) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(290, 64), new Vector2(220, 22)));
        var rowKeys = new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.AccentColor };
        for (int i = 0; i < GameActions.All.Count; i++)
        {
            var a = GameActions.All[i];
            float y = 88 + i * 39;
            var action = a;
            var row = UiFactory.Button(box, RowName(a), "", new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(820, 35), () => page.Listen(action), 20);
            UiFactory.Label(row.gameObject, RowName(a) + "Title", ControlsPage.Title(a), new LabelStyle(20) { Align = TextAlign.Left },
                new UiRect(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(260, 30)));
            page.keyLabels.Add(UiFactory.Label(row.gameObject, RowName(a) + "Keys", "", rowKeys,
                new UiRect(new Vector2(0f, 0.5f), new Vector2(300, 0), new Vector2(250, 30))));
            page.padLabels.Add(UiFactory.Label(row.gameObject, RowName(a) + "Pad", "", rowKeys,
                new UiRect(new Vector2(0f, 0.5f), new Vector2(560, 0), new Vector2(250, 30))));
            page.rows.Add(row);
        }
        page.prompt = UiFactory.Label(box, name + "Prompt", ControlsPage.IdleText, new LabelStyle(18) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 404), new Vector2(840, 22)));
        UiFactory.Button(box, ResetBindings, "RESET TO DEFAULTS", new Vector2(0.5f, 1f), new Vector2(-150, -14), new Vector2(320, 48),
            page.ResetToDefaults, 22);
        BackButton(box, BackFromControls, panel, options, new Vector2(0.5f, 1f), new Vector2(190, -14), 48);
        panel.AddComponent<MenuFocus>().first = page.rows[0];
        panel.SetActive(false);
        return panel;
    }
}
