/*
 * Checks that volume and full screen outlive the program in a settings file apart from the
 * preferences. The first test works the title menu in one game, then starts a second over the same
 * data folder and reads the values back. The other two skip the game: each writes a bad file into
 * a temporary folder, calls PlayerSettings.Load on it, and deletes the folder whether or not the
 * checks pass.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

public class SettingsTests
{
    [Fact]
    public void Volume_and_full_screen_are_kept_in_their_own_file_and_set_again_at_the_next_start()
    {
        string dir;
        using (var h = new GameHarness(scene: TitleScene.Name, onDisk: true, seedStore: GameHarness.NotFirstStart))
        {
            dir = h.DataDir!;
            var menu = h.Get<MainMenu>("TitleCanvas");
            menu.SetVolume(-12.5f);
            h.Step(); // a drag would keep writing: later values wait for the flush
            menu.SetVolume(-20f);
            menu.SetFullscreen(true);
            // The waiting -20 has to reach the file through this visit to the options page and
            // back: no step is run for it.
            h.Click(nameof(MainMenu.OptionsMenu));
            h.Click(nameof(MainMenu.BackToMenu));
            Assert.True(File.Exists(Path.Combine(dir, PlayerSettings.FileName)));
            Assert.DoesNotContain("volume", File.ReadAllText(Path.Combine(dir, GameEngine.PrefsFileName)), StringComparison.OrdinalIgnoreCase);

            // The first game is still open here, so the second can only read what was written
            // before the first is disposed.
            using var again = new GameHarness(scene: TitleScene.Name, dataDir: dir, seedStore: GameHarness.NotFirstStart);
            Assert.True(again.Engine.Audio.GetMixerFloat("volume", out float db));
            Assert.Equal(-20f, db);
            Assert.True(PlayerSettings.Current.fullScreen);
            Assert.Equal(OptionsPageBuilder.DbToSlider(-20f), again.Get<Slider>("VolumeSlider").value);
        }
    }

    /// <summary>
    /// Three kinds of damage: text that is no JSON, JSON that holds no object, and a known property
    /// of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    public void A_damaged_file_is_set_aside_and_the_defaults_apply(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "whirlblade-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, PlayerSettings.FileName), content);
            var notes = new List<string>();
            var s = PlayerSettings.Load(Path.Combine(dir, PlayerSettings.FileName), notes.Add);
            Assert.Equal(0f, s.masterVolume);
            Assert.False(s.fullScreen);
            Assert.Single(notes);
            Assert.Single(Directory.GetFiles(dir, PlayerSettings.FileName + ".corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_within_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "whirlblade-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, PlayerSettings.FileName);
            File.WriteAllText(path, "{\"version\":1,\"masterVolume\":35,\"fullScreen\":false,\"windowWidth\":50,\"windowHeight\":40000}");
            var s = PlayerSettings.Load(path, _ => { });
            Assert.Equal(0f, s.masterVolume);
            // The volume of 35 comes down to 0; a width of 50 and a height of 40000 both become 0
            // instead of the nearest usable size.
            Assert.Equal((0, 0), (s.windowWidth, s.windowHeight));
        }
        finally { Directory.Delete(dir, true); }
    }
}
