using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// What the options' further pages share, the same on the title and in the pause: the names their
/// buttons are pressed by, the texts they show, and the way back to the options page. The pages are
/// built by <see cref="ControlsPageBuilder"/> (rebinding), <see cref="ComfortPageBuilder"/> (shake,
/// hit freeze, flashing, text size) and <see cref="DataPageBuilder"/> (where the saves live).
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

    /// <summary>A page's BACK: the options page is shown again, then the page closes.</summary>
    internal static Button BackButton(GameObject box, string name, GameObject page, GameObject options, Vector2 anchor, Vector2 offset, float height)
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

    public static string ShakeLabel(ShakeLevel level) =>
        "SCREEN SHAKE: " + level switch { ShakeLevel.Reduced => "REDUCED", ShakeLevel.Off => "OFF", _ => "ON" };

    public static string TextSizeLabel(int percent) => $"TEXT SIZE: {percent} %";

    /// <summary>Characters per line of the data folder's path on the DATA page (18 px text in its 540 px box).</summary>
    public const int PathLineChars = 44;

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
