/*
 * Plays the title, any-key, attract, run and pause screens through a GameHarness and checks which
 * scene is active, which page is shown and whether the clock runs. Each test builds its own
 * harness, at the title or straight in a run, and disposes it at the end. A click by button name
 * has taken effect when h.Click returns, while a key set through h.Input needs h.Step before its
 * result can be asserted. Player.isPaused, ScoreManager.Score and the time scale must not carry
 * over from one run to the next, so the pause test checks all three.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

public class MenuFlowTests
{
    /// <summary>
    /// The seed marks the store as not a first start; with a fresh store the tutorial would hold
    /// the run at time scale 0.
    /// </summary>
    private static GameHarness Title() => new(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);

    [Fact]
    public void Start_leads_through_the_any_key_screen_into_one_run()
    {
        using var h = Title();
        h.Step();
        h.Click(nameof(MainMenu.StartGame));
        Assert.Equal(ReadyScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, h.Engine.Scenes.ActiveSceneIndex);

        h.Step(); // the screen is up, nothing held
        // Read once the any-key screen is up, so that loads + 1 below counts the run's load alone.
        int loads = h.Engine.Scenes.LoadCount;
        // Held rather than tapped: the key stays down for five frames, so a load repeated on later
        // frames would push the count past loads + 1.
        h.Input.Hold(Key.K);
        h.Step(5); // held on: the load is asked for while the screen lasts, the run is loaded once
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void The_key_that_pressed_start_does_not_skip_the_any_key_screen(Key key)
    {
        using var h = Title();
        h.Step(2); // the first button takes the focus once drawn
        h.Input.Hold(key);
        h.Step();
        Assert.Equal(ReadyScene.Name, h.Engine.Scenes.ActiveSceneName);
        // Thirty frames with the key still down: a screen that reacted to a held key instead of a
        // new press would have left by now.
        h.Step(30);
        Assert.Equal(ReadyScene.Name, h.Engine.Scenes.ActiveSceneName);

        h.Input.Release(key);
        // The release gets a frame of its own, so the screen sees the key up and the tap that
        // follows counts as a new press.
        h.Step();
        h.Input.Tap(key);
        h.Step(2);
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Back_to_the_title_from_the_pause_menu_starts_the_next_run_running_and_from_zero()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step();
        h.Input.Tap(Key.Escape);
        h.Step(2);
        Assert.True(Player.isPaused);
        Assert.Equal(0f, h.Time.timeScale);
        // Any score but zero will do: it makes the check for 0 after leaving prove a reset.
        ScoreManager.Score = 37;

        h.Click(PauseMenuBuilder.AskBackToMenu); // asks first
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        h.Click(nameof(PauseMenuController.BackToMenu));
        Assert.Equal(TitleScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(Player.isPaused);
        Assert.Equal(0, ScoreManager.Score);

        h.Engine.Scenes.LoadScene(BaseGameScene.Name);
        h.Step(2);
        // Taken after the new run has started; a time scale left at 0 by the pause would keep the
        // clock at this value through the next ten frames.
        float before = h.Time.time;
        h.Step(10);
        Assert.True(h.Time.time > before, "the next run's clock runs");
    }

    [Fact]
    public void Pause_menu_resumes_and_its_options_page_goes_and_comes_back()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step();
        h.Input.Tap(Key.Escape);
        h.Step(2);
        // FindAny also returns inactive objects, so the hidden options page can be fetched before
        // it is opened. No scene is loaded in this test, so both references hold to its end.
        var panel = h.FindAny("PausePanel");
        var options = h.FindAny("PauseOptionsPanel");

        h.Click(nameof(PauseMenuController.OptionsMenu));
        Assert.False(panel.activeSelf);
        Assert.True(options.activeSelf);
        h.Click(nameof(PauseMenuController.BackToPauseMenu));
        Assert.True(panel.activeSelf);
        Assert.False(options.activeSelf);

        h.Click(nameof(PauseMenuController.ResumeGame));
        Assert.False(Player.isPaused);
        Assert.False(panel.activeSelf);
        Assert.True(h.Get<Canvas>("ScoreCanvas").enabled);
        Assert.Equal(1f, h.Time.timeScale);

        // Esc on the options page goes back to the pause menu, as its BACK does; Esc there resumes.
        h.Input.Tap(Key.Escape);
        h.Step(2);
        h.Click(nameof(PauseMenuController.OptionsMenu));
        h.Step();
        h.Input.Tap(Key.Escape);
        h.Step(2);
        // The clock still stands, so this Esc went back one level only and did not resume as well.
        Assert.Equal(0f, h.Time.timeScale);
        Assert.False(options.activeSelf);
        Assert.True(panel.activeSelf);
        h.Input.Tap(Key.Escape);
        h.Step(2);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(panel.activeSelf);

        // Start is the pause button: from the options page it resumes, and the page does not stay over the run.
        h.Input.Tap(Key.PadStart);
        h.Step(2);
        h.Click(nameof(PauseMenuController.OptionsMenu));
        h.Input.Tap(Key.PadStart);
        h.Step(2);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(options.activeSelf);
    }

    [Fact]
    public void Main_menu_pages_show_and_hide_as_wholes()
    {
        using var h = Title();
        h.Step();
        var menu = h.FindAny("MenuPanel");
        var howTo = h.FindAny("HowToPlayPanel");
        var options = h.FindAny("OptionsPanel");
        // Kept to call BackToMenu directly, past the button, because the two differ on the
        // how-to-play page.
        var mainMenu = h.Get<MainMenu>("TitleCanvas");

        h.Click(nameof(MainMenu.OptionsMenu));
        Assert.False(menu.activeSelf);
        Assert.True(options.activeSelf);
        h.Click(nameof(MainMenu.BackToMenu));
        Assert.True(menu.activeSelf);
        Assert.False(options.activeSelf);

        h.Click(nameof(MainMenu.HowToPlay));
        Assert.False(menu.activeSelf);
        Assert.True(howTo.activeSelf);
        mainMenu.BackToMenu(); // the operation itself leaves the how-to-play page as it is
        Assert.True(menu.activeSelf);
        Assert.True(howTo.activeSelf);

        h.Step();
        h.Click(nameof(MainMenu.BackToMenu)); // the page's own back button closes it too
        Assert.False(howTo.activeSelf);
        Assert.True(menu.activeSelf);
    }

    /// <summary>
    /// Each row pairs one page with one key: Esc on the options, B on how-to-play, not all four
    /// combinations.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenu.OptionsMenu), "OptionsPanel", Key.Escape)]
    [InlineData(nameof(MainMenu.HowToPlay), "HowToPlayPanel", Key.PadB)]
    public void Esc_or_B_leaves_a_title_page(string open, string page, Key back)
    {
        using var h = Title();
        h.Step();
        h.Click(open);
        h.Input.Tap(back);
        h.Step(2);
        Assert.False(h.FindAny(page).activeSelf);
        Assert.True(h.FindAny("MenuPanel").activeSelf);
    }

    [Fact]
    public void Volume_reaches_the_mixer_unchanged_and_full_screen_switches_back_and_forth()
    {
        using var h = Title();
        var menu = h.Get<MainMenu>("TitleCanvas");
        menu.SetVolume(-80f);
        Assert.True(h.Engine.Audio.GetMixerFloat("volume", out float db));
        Assert.Equal(-80f, db);
        // The mixer keeps -80 dB as given, but the gain is exactly 0, where the plain conversion
        // 10^(-80/20) would leave 0.0001. At 0 dB the gain is 1.
        Assert.Equal(0f, h.Engine.Audio.MasterGain);
        menu.SetVolume(0f);
        Assert.Equal(1f, h.Engine.Audio.MasterGain);

        var slider = h.Get<Slider>("VolumeSlider");
        Assert.Equal((0f, 1f), (slider.minValue, slider.maxValue));
        // Heard loudness, not dB, along the slider: 70 % is about -6 dB, half way -12 dB, the left end off.
        Assert.Equal(-6.2f, OptionsPageBuilder.SliderToDb(0.7f), 1);
        // Both figures fit 40 * log10(slider): 0.7 gives -6.196 and 0.5 gives -12.04, each
        // compared to one decimal.
        Assert.Equal(-12f, OptionsPageBuilder.SliderToDb(0.5f), 1);
        // A logarithm has no finite value at 0, so the left end is pinned to -80 dB, the level
        // that gives gain 0 above.
        Assert.Equal(-80f, OptionsPageBuilder.SliderToDb(0f));
        Assert.Equal(0.5f, OptionsPageBuilder.DbToSlider(OptionsPageBuilder.SliderToDb(0.5f)), 4);

        // Switched on first, so that the false below comes from a real change whatever the
        // starting state was.
        menu.SetFullscreen(true);
        menu.SetFullscreen(false);
        Assert.False(h.Engine.Screen.fullScreen);
        menu.SetFullscreen(true);
        Assert.True(h.Engine.Screen.fullScreen);
    }

    [Fact]
    public void An_idle_title_gives_way_to_the_attract_screen_whose_key_starts_a_run_with_the_music()
    {
        using var h = Title();
        // Fetched on the title and still used after two scene changes, so the music object has to
        // outlive the scene that made it.
        var source = h.Get<AudioSource>("Music");
        // A tenth of a second past the limit avoids a rounding miss at the boundary; the extra
        // step lets the scene change happen.
        h.StepSeconds(TitleScene.IdleSecondsBeforeAttract + 0.1f);
        h.Step();
        Assert.Equal(AttractScene.Name, h.Engine.Scenes.ActiveSceneName);
        h.Step();
        Assert.False(source.isPlaying);

        h.Input.Tap(Key.PadA);
        h.Step(2);
        // One key leads from the attract screen straight into the run, without the any-key screen
        // between.
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.True(source.isPlaying);
    }
}
