using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The title scene's menu: start, how to play, options (master volume, full screen) and quit.
/// Loading the title also ends whatever run led here, so the next run starts running and from 0.
/// </summary>
public sealed class MainMenu : Component
{
    [Required] public GameObject? menuPanel, optionsPanel, howToPlayPanel;
    /// <summary>The sound mixer whose parameter "volume" is the master volume in dB.</summary>
    [Required] public AudioSystem? audioMixer;

    protected override void Awake()
    {
        // A run left through the pause menu stopped the clock and the score would carry over into the
        // next run (and into its leaderboard entry); the title is where a run is over for good.
        Time.timeScale = 1;
        Player.isPaused = false;
        ScoreManager.Score = 0;
    }

    public void StartGame() => Engine.Scenes.LoadScene(1);

    public void HowToPlay()
    {
        menuPanel!.SetActive(false);
        howToPlayPanel!.SetActive(true);
    }

    public void OptionsMenu()
    {
        menuPanel!.SetActive(false);
        optionsPanel!.SetActive(true);
    }

    /// <summary>Back from the options; the how-to-play panel keeps its state (its own back button hides it).</summary>
    public void BackToMenu()
    {
        menuPanel!.SetActive(true);
        optionsPanel!.SetActive(false);
        PlayerSettings.Current.Flush();
    }

    public void QuitGame()
    {
        PlayerSettings.Current.Flush();
        Engine.Quit();
    }

    public void SetVolume(float volume) => PlayerSettings.Current.ApplyMasterVolume(audioMixer, volume, Time.unscaledTime);

    public void SetFullscreen(bool isFullscreen) => PlayerSettings.Current.ApplyFullScreen(Engine.Screen, isFullscreen, Time.unscaledTime);
}
