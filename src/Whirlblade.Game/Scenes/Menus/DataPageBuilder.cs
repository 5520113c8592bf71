using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Scenes.SettingsPages;

namespace Whirlblade.Game.Scenes;

/// <summary>DATA: where the saves live, COPY PATH, and BACK.</summary>
public static class DataPageBuilder
{
    /// <summary>
    /// DATA: the data folder's path (where the store, the settings, the replays and the log live) and
    /// a button that puts it on the clipboard, to open it in a file manager or attach files to a report.
    /// The path is this machine's, not the run's: it is shown, never kept in the run's state (a replay
    /// verified elsewhere, without a data folder, reaches the same state).
    /// </summary>
    public static GameObject Build(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // The options page's size and place (clear of the title's logo).
        var box = UiFactory.Panel(panel, name + "Box", OptionsPageBuilder.OptionsBoxSize, boxOffset);
        UiFactory.Label(box, name + "Title", "DATA", new LabelStyle(40) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));
        UiFactory.Label(box, name + "Where", "YOUR PROGRESS, SETTINGS AND REPLAYS\nARE KEPT IN THIS FOLDER:",
            new LabelStyle(18) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(540, 48)));
        string? folder = engine.DataDirectory;
        string shownPath = folder is null ? NoDataFolderText : WrapPath(folder, PathLineChars);
        UiFactory.Label(box, name + "Path", "", new LabelStyle(18), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 156), new Vector2(540, 84)))
            .localText = () => shownPath;
        bool copied = false;
        UiFactory.Label(box, name + "Status", "", new LabelStyle(18) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 318), new Vector2(540, 24)))
            .localText = () => !copied ? "" : folder is null ? NoDataFolderText : CopiedText;
        var copy = UiFactory.Button(box, CopyDataPath, "COPY PATH", new Vector2(0.5f, 0f), new Vector2(0, 252), new Vector2(300, 52), () =>
        {
            if (folder is not null) engine.Screen.CopyToClipboard(folder);
            copied = true;
        }, 22);
        BackButton(box, BackFromData, panel, options, new Vector2(0.5f, 1f), new Vector2(0, -22), 52).onClick.AddListener(() => copied = false);
        panel.AddComponent<MenuFocus>().first = copy;
        panel.SetActive(false);
        return panel;
    }
}
