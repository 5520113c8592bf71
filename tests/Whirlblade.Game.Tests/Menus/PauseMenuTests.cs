using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Tests.StartedRun;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>
/// The pause keys over the first start's tutorial, and the pause menu's questions before leaving the run.
/// </summary>
public sealed class PauseMenuTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadStart)]
    [InlineData(Key.PadB)]
    [InlineData(Key.Enter)]
    public void The_pause_and_back_keys_close_the_tutorial_and_the_run_starts_in_view(Key key)
    {
        using var h = new GameHarness(); // a fresh store: the first start
        h.Step();
        var tutorial = h.FindAny("TutorialPopup");
        Assert.True(tutorial.activeSelf);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.Equal(nameof(Player.TutorialPopupMenuDisable), FocusedName(h)); // Enter works at once

        h.Input.Tap(key);
        h.Step(2);
        Assert.False(tutorial.activeSelf);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(Player.isPaused);
        Assert.False(h.FindAny("PausePanel").activeSelf);
    }

    [Fact]
    public void Leaving_the_run_from_the_pause_menu_asks_first()
    {
        using var h = Run();
        h.Input.Tap(Key.Escape);
        h.Step(2);
        foreach (var (ask, dialog) in new[] { (PauseMenuBuilder.AskBackToMenu, "LeaveConfirm"), (PauseMenuBuilder.AskQuitGame, "QuitConfirm") })
        {
            h.Click(ask);
            h.Step();
            Assert.True(h.FindAny(dialog).activeSelf);
            Assert.Equal("Cancel" + dialog, FocusedName(h)); // a stray Enter stays
            h.Input.Tap(Key.Escape);
            h.Step(2);
            Assert.False(h.FindAny(dialog).activeSelf);
            Assert.True(Player.isPaused);
            Assert.Equal(ask, FocusedName(h));
        }
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.False(h.Engine.QuitRequested);

        // Start resumes with the question open; the next pause opens on the pause menu, not on the question.
        h.Click(PauseMenuBuilder.AskQuitGame);
        h.Input.Tap(Key.PadStart);
        h.Step(2);
        Assert.Equal(1f, h.Time.timeScale);
        h.Input.Tap(Key.Escape);
        h.Step(2);
        Assert.True(Player.isPaused);
        Assert.False(h.FindAny("QuitConfirm").activeSelf);

        h.Click(PauseMenuBuilder.AskQuitGame);
        h.Click(nameof(PauseMenuController.QuitGame));
        Assert.True(h.Engine.QuitRequested);
    }

    /// <summary>At a grown text size the pause menu's four buttons are one size group: the painter draws them all at the size every one fits.</summary>
    [Fact]
    public void The_pause_buttons_share_one_text_size_at_150_percent()
    {
        using var h = Run();
        h.Engine.Ui.TextScale = 1.5f;
        h.Input.Tap(Key.Escape);
        h.Step(2);
        string[] labels = ["RESUME", "OPTIONS", "BACK TO TITLE", "QUIT"];
        var drawn = h.Engine.Rendering.LastFrame.screen.Where(d => d.kind == ScreenDrawKind.Text && labels.Contains(d.text)).ToList();
        Assert.Equal(labels.Length, drawn.Count);
        Assert.All(drawn, d => Assert.True(d.sizeGroup > 0, d.text + " is in no size group"));
        Assert.Single(drawn.Select(d => d.sizeGroup).Distinct());
        Assert.Single(drawn.Select(d => (d.fontSize, d.fontSizeFloor)).Distinct());
    }
}
