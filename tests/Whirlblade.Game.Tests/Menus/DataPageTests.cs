/*
 * Checks the options' data page by playing it through the harness: clicks and key taps go in, and
 * the texts of the last drawn frame, the focused button and the window's clipboard are read back.
 * OnDataPage walks from the title to the page, with or without a data folder, and DrawnTexts reads
 * what is on screen after the latest step. The last test needs no game and calls the path wrapping
 * directly.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>OPTIONS > DATA: where the saves live, and the button that copies the folder's path.</summary>
public sealed class DataPageTests
{
    private static IEnumerable<string> DrawnTexts(GameHarness h) =>
        h.Engine.Rendering.LastFrame.screen.Where(s => s.kind == ScreenDrawKind.Text).Select(s => s.text!);

    /// <summary>
    /// A null dataDir starts the game without a data folder, the case in which the copy button has
    /// no path to offer. The closing steps let the opened page reach a drawn frame before a test
    /// reads it.
    /// </summary>
    private static GameHarness OnDataPage(string? dataDir)
    {
        var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart, dataDir: dataDir);
        h.Step(3);
        h.Click(nameof(MainMenu.OptionsMenu));
        h.Click(SettingsPages.OpenData);
        h.Step(2);
        return h;
    }

    [Fact]
    public void The_page_shows_the_data_folder_and_copies_its_path_to_the_clipboard()
    {
        // The path has to be longer than one line of the page, or the wrapping would go untested.
        string data = Path.Combine(Path.GetTempPath(), "whirlblade-test-" + Guid.NewGuid().ToString("N"), "a folder with a long name for the saves of a player",
            "whirlblade");
        try
        {
            using var h = OnDataPage(data);
            Assert.Equal(SettingsPages.CopyDataPath, h.Engine.Ui.Focused?.gameObject.name);
            // Wrapping may only insert line breaks: with them taken out, the shown text must equal
            // the path character for character.
            string shown = Assert.Single(DrawnTexts(h), t => t.Replace("\n", "") == data);
            Assert.All(shown.Split('\n'), line => Assert.InRange(line.Length, 1, SettingsPages.PathLineChars));
            Assert.DoesNotContain(SettingsPages.CopiedText, DrawnTexts(h));

            h.Input.Tap(Key.Enter);
            h.Step(3);
            // The clipboard gets the path in one piece, without the line breaks of the page.
            Assert.Equal(data, ((FixedWindow)h.Engine.Window).ClipboardText);
            Assert.Contains(SettingsPages.CopiedText, DrawnTexts(h));

            // Esc goes back to OPTIONS, focus on DATA; the page opens again without the old message.
            h.Input.Tap(Key.Escape);
            h.Step(3);
            Assert.Equal(SettingsPages.OpenData, h.Engine.Ui.Focused?.gameObject.name);
            h.Input.Tap(Key.Enter);
            h.Step(3);
            Assert.Equal(SettingsPages.CopyDataPath, h.Engine.Ui.Focused?.gameObject.name);
            Assert.DoesNotContain(SettingsPages.CopiedText, DrawnTexts(h));
        }
        finally
        {
            // Two folders lie below the unique one, so two steps up reach it; deleting only the
            // innermost would leave its parents in the temp folder.
            string top = Path.GetDirectoryName(Path.GetDirectoryName(data))!;
            if (Directory.Exists(top)) Directory.Delete(top, recursive: true);
        }
    }

    [Fact]
    public void The_folder_is_shown_but_never_part_of_the_state_a_replay_is_checked_against()
    {
        string data = Path.Combine(Path.GetTempPath(), "whirlblade-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] states = new string[2];
            // The two rounds draw different texts, a path with the copied message and then the
            // no-folder message, yet their snapshots must be equal. That holds only while neither
            // the path nor the message enters the state.
            foreach (var (i, dir) in new[] { (0, data), (1, (string?)null) })
            {
                using var h = OnDataPage(dir);
                h.Click(SettingsPages.CopyDataPath);
                h.Step(2);
                Assert.Contains(dir is null ? SettingsPages.NoDataFolderText : SettingsPages.CopiedText, DrawnTexts(h));
                states[i] = Snapshot.Write(h.Engine, includeLog: false, includeKeptObjects: true);
            }
            Assert.Equal(states[0], states[1]);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// In the second case the slash after "share" is character 44, so the first line is exactly
    /// full. In the third the backslash after "AppData" is character 42, and "Roaming\" no longer
    /// fits. In the last the separators are characters 1 and 3 of 10, too early to break at, so the
    /// text is cut at 10, 10 and 9.
    /// </summary>
    [Theory]
    [InlineData("/home/ana/.local/share/whirlblade", 44, "/home/ana/.local/share/whirlblade")]
    [InlineData("/home/someone-with-a-long-name/.local/share/whirlblade", 44, "/home/someone-with-a-long-name/.local/share/\nwhirlblade")]
    [InlineData(@"C:\Users\Someone With A Long Name\AppData\Roaming\Whirlblade", 44, "C:\\Users\\Someone With A Long Name\\AppData\\\nRoaming\\Whirlblade")]
    [InlineData("/d/abcdefghijklmnopqrstuvwxyz", 10, "/d/abcdefg\nhijklmnopq\nrstuvwxyz")]
    public void A_long_path_breaks_after_a_separator_in_the_lines_second_half_or_else_at_its_length(string path, int max, string expected) =>
        Assert.Equal(expected, SettingsPages.WrapPath(path, max));
}
