using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests;

public class FocusPauseTests
{
    [Theory]
    // what the window does during a running round, and whether the round ends up paused
    [InlineData(false, false, true)]   // focus goes away
    [InlineData(true, true, true)]     // minimised (the focus stays, as some desktops report it)
    [InlineData(true, false, false)]   // nothing happens
    public void Leaving_the_window_during_a_run_pauses_it_and_it_stays_paused(bool focusedAfter, bool minimisedAfter, bool paused)
    {
        using var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        h.Engine.Scenes.LoadSceneImmediately("BASEGAME");
        h.Step(30);
        h.Input.Focused = focusedAfter;
        h.Input.Minimized = minimisedAfter;
        h.Step(5);
        Assert.Equal(paused, Player.isPaused);
        Assert.Equal(paused ? 0f : 1f, h.Time.timeScale);
        h.Input.Focused = true;
        h.Input.Minimized = false;
        h.Step(30); // coming back does not resume
        Assert.Equal(paused, Player.isPaused);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_does_not_pause_and_the_menus_ignore_a_loss()
    {
        using var h = new GameHarness(scene: null, seedStore: GameHarness.NotFirstStart);
        h.Input.Focused = false; // a virtual display: unfocused from the first frame
        h.Engine.Scenes.LoadSceneImmediately("BASEGAME");
        h.Step(30);
        Assert.False(Player.isPaused);

        using var title = new GameHarness(scene: "Title");
        title.Step(10);
        title.Input.Focused = false;
        title.Step(10);
        Assert.Equal("Title", title.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, title.Time.timeScale);
    }
}
