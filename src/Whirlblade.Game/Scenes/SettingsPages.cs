using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The options' further pages, the same on the title and in the pause: CONTROLS (rebinding),
/// COMFORT (shake, hit freeze, flashing, text size) and DATA (where the saves live). Each goes back
/// to the options page.
/// </summary>
public static class SettingsPages
{
    public const string OpenControls = "OpenControls", OpenComfort = "OpenComfort";
    public const string BackFromControls = "BackFromControls", BackFromComfort = "BackFromComfort";
    public const string ResetBindings = "ResetBindings";
    public const string ScreenShake = "ScreenShake", TextSize = "TextSize";
    public const string HitFreezeToggle = "HitFreezeToggle", ReduceFlashingToggle = "ReduceFlashingToggle", GhostToggle = "GhostToggle";
    public const string OpenData = "OpenData", BackFromData = "BackFromData", CopyDataPath = "CopyDataPath";
    public const string CopiedText = "COPIED TO THE CLIPBOARD";
    public const string NoDataFolderText = "NOWHERE: THIS SESSION KEEPS ITS DATA IN MEMORY";

    /// <summary>The row button of an action (scripts press it by this name).</summary>
    public static string RowName(InputAction a) => "Bind" + a;

    private static Button BackButton(GameObject box, string name, GameObject page, GameObject options, Vector2 anchor, Vector2 offset, float height)
    {
        var b = UiFactory.Button(box, name, "BACK", anchor, offset, new Vector2(240, height), () =>
        {
            // The page below first: its opener is shown again when this page hands the focus back.
            options.SetActive(true);
            page.SetActive(false);
        });
        b.isBack = true;
        return b;
    }

    public static GameObject ControlsPanel(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // As tall as the options page and at its place, so that on the title the logo stays whole above it.
        var box = UiFactory.Panel(panel, name + "Box", new Vector2(900, 490), boxOffset);
        var page = panel.AddComponent<ControlsPage>();
        UiFactory.Label(box, name + "Title", "CONTROLS", new LabelStyle(34) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 42)));
        UiFactory.Label(box, name + "HeadKeys", "KEYBOARD", new LabelStyle(18) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(40, 64), new Vector2(240, 22)));
        UiFactory.Label(box, name + "HeadPad", "GAME PAD", new LabelStyle(18) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(290, 64), new Vector2(220, 22)));
        for (int i = 0; i < GameActions.All.Count; i++)
        {
            var a = GameActions.All[i];
            float y = 88 + i * 39;
            var action = a;
            var row = UiFactory.Button(box, RowName(a), "", new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(820, 35), () => page.Listen(action), 20);
            UiFactory.Label(row.gameObject, RowName(a) + "Title", ControlsPage.Title(a), new LabelStyle(20) { Align = TextAlign.Left }, new UiRect(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(260, 30)));
            page.keyLabels.Add(UiFactory.Label(row.gameObject, RowName(a) + "Keys", "", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.AccentColor }, new UiRect(new Vector2(0f, 0.5f), new Vector2(300, 0), new Vector2(250, 30))));
            page.padLabels.Add(UiFactory.Label(row.gameObject, RowName(a) + "Pad", "", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.AccentColor }, new UiRect(new Vector2(0f, 0.5f), new Vector2(560, 0), new Vector2(250, 30))));
            page.rows.Add(row);
        }
        page.prompt = UiFactory.Label(box, name + "Prompt", ControlsPage.IdleText, new LabelStyle(18) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 404), new Vector2(840, 22)));
        UiFactory.Button(box, ResetBindings, "RESET TO DEFAULTS", new Vector2(0.5f, 1f), new Vector2(-150, -14), new Vector2(320, 48), page.ResetToDefaults, 22);
        BackButton(box, BackFromControls, panel, options, new Vector2(0.5f, 1f), new Vector2(190, -14), 48);
        panel.AddComponent<MenuFocus>().first = page.rows[0];
        panel.SetActive(false);
        return panel;
    }

    public static string ShakeLabel(ShakeLevel level) => "SCREEN SHAKE: " + level switch { ShakeLevel.Reduced => "REDUCED", ShakeLevel.Off => "OFF", _ => "ON" };

    public static string TextSizeLabel(int percent) => $"TEXT SIZE: {percent} %";

    public static GameObject ComfortPanel(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // The options page's size and place (clear of the title's logo).
        var box = UiFactory.Panel(panel, name + "Box", new Vector2(600, 490), boxOffset);
        UiFactory.Label(box, name + "Title", "COMFORT", new LabelStyle(40) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));
        var s = PlayerSettings.Current;
        float Now() => engine.Time.unscaledTime;

        Button? shake = null;
        shake = UiFactory.Button(box, ScreenShake, ShakeLabel(s.screenShake), new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(460, 52), () =>
        {
            var next = (ShakeLevel)(((int)PlayerSettings.Current.screenShake + 1) % 3);
            PlayerSettings.Current.SetScreenShake(next, Now());
            shake!.label = ShakeLabel(PlayerSettings.Current.screenShake);
        }, 22);

        Toggle Switch(string objectName, string label, float y, bool on, Action<bool> set)
        {
            var t = box.CreateChild(objectName).AddComponent<Toggle>();
            t.offSprite = Art.GameArt.Shared.ToggleOff;
            t.onSprite = Art.GameArt.Shared.ToggleOn;
            t.label = label;
            t.SetIsOnWithoutNotify(on);
            t.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(520, 40));
            t.onValueChanged.AddListener(v => set(v));
            return t;
        }
        Switch(HitFreezeToggle, "HIT FREEZE", 166, s.hitFreeze, v => PlayerSettings.Current.SetHitFreeze(v, Now()));
        Switch(ReduceFlashingToggle, "REDUCE FLASHING", 216, s.reduceFlashing, v => PlayerSettings.Current.SetReduceFlashing(v, Now()));
        Switch(GhostToggle, "GHOST", 266, s.ghost, v => PlayerSettings.Current.SetGhost(v, Now()));

        Button? size = null;
        size = UiFactory.Button(box, TextSize, TextSizeLabel(s.textScale), new Vector2(0.5f, 0f), new Vector2(0, 322), new Vector2(460, 52), () =>
        {
            var scales = PlayerSettings.TextScales;
            int next = scales[(Array.IndexOf(scales, PlayerSettings.Current.textScale) + 1) % scales.Length];
            PlayerSettings.Current.SetTextScale(next, Now());
            size!.label = TextSizeLabel(PlayerSettings.Current.textScale);
        }, 22);

        BackButton(box, BackFromComfort, panel, options, new Vector2(0.5f, 1f), new Vector2(0, -22), 52);
        panel.AddComponent<MenuFocus>().first = shake;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Characters per line of the data folder's path on the DATA page (18 px text in its 540 px box).</summary>
    public const int PathLineChars = 44;

    /// <summary>
    /// DATA: the data folder's path (where the store, the settings, the replays and the log live) and
    /// a button that puts it on the clipboard, to open it in a file manager or attach files to a report.
    /// The path is this machine's, not the run's: it is shown, never kept in the run's state (a replay
    /// verified elsewhere, without a data folder, reaches the same state).
    /// </summary>
    public static GameObject DataPanel(GameEngine engine, GameObject parent, string name, GameObject options, Vector2? boxOffset = null)
    {
        var panel = parent.CreateChild(name);
        UiFactory.Veil(panel);
        // The options page's size and place (clear of the title's logo).
        var box = UiFactory.Panel(panel, name + "Box", new Vector2(600, 490), boxOffset);
        UiFactory.Label(box, name + "Title", "DATA", new LabelStyle(40) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(500, 52)));
        UiFactory.Label(box, name + "Where", "YOUR PROGRESS, SETTINGS AND REPLAYS\nARE KEPT IN THIS FOLDER:", new LabelStyle(18) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(540, 48)));
        string? folder = engine.DataDirectory;
        string shownPath = folder is null ? NoDataFolderText : WrapPath(folder, PathLineChars);
        UiFactory.Label(box, name + "Path", "", new LabelStyle(18), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 156), new Vector2(540, 84)))
            .localText = () => shownPath;
        bool copied = false;
        UiFactory.Label(box, name + "Status", "", new LabelStyle(18) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 318), new Vector2(540, 24)))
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

    /// <summary>A path in lines of at most <paramref name="maxChars"/>, broken after a folder separator where one is near enough.</summary>
    public static string WrapPath(string path, int maxChars)
    {
        var lines = new List<string>();
        int start = 0;
        while (path.Length - start > maxChars)
        {
            int cut = path.LastIndexOfAny(['/', '\\'], start + maxChars - 1, maxChars);
            int end = cut > start + maxChars / 2 ? cut + 1 : start + maxChars;
            lines.Add(path[start..end]);
            start = end;
        }
        lines.Add(path[start..]);
        return string.Join("\n", lines);
    }
}
