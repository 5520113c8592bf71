using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Ui;

/// <summary>The play scene's pause menu: resume, options (master volume, full screen), back to the title, quit.</summary>
public sealed class PauseMenuController : Component
{
    [Required] public GameObject? pausePanel, optionsPanel;
    /// <summary>The run's score display, hidden while the pause menu is up.</summary>
    [Required] public Canvas? scoreCanvas;
    [Required] public AudioSystem? audioMixer;
    /// <summary>The questions asked on the pause menu (leave the run? quit?).</summary>
    public List<GameObject> confirmations = new();

    protected override void Update()
    {
        if (Player.isPaused) return;
        // The pause key resumes from the options page too; the page must not stay over the running game.
        if (optionsPanel != null && optionsPanel.activeSelf)
        {
            optionsPanel.SetActive(false);
            PlayerSettings.Current.Flush();
        }
        // Nor may a question left open come back with the next pause.
        foreach (var c in confirmations)
            if (c != null && c.activeSelf) c.SetActive(false);
    }

    public void OptionsMenu()
    {
        pausePanel!.SetActive(false);
        optionsPanel!.SetActive(true);
    }

    public void BackToPauseMenu()
    {
        pausePanel!.SetActive(true);
        optionsPanel!.SetActive(false);
        PlayerSettings.Current.Flush();
    }

    public void ResumeGame()
    {
        Player.isPaused = false;
        pausePanel!.SetActive(false);
        scoreCanvas!.enabled = true;
        Time.timeScale = 1;
    }

    public void BackToMenu() => Engine.Scenes.LoadScene(0);

    public void QuitGame()
    {
        PlayerSettings.Current.Flush();
        Engine.Quit();
    }

    public void SetVolume(float volume) => PlayerSettings.Current.ApplyMasterVolume(audioMixer, volume, Time.unscaledTime);

    public void SetFullscreen(bool isFullscreen) => PlayerSettings.Current.ApplyFullScreen(Engine.Screen, isFullscreen, Time.unscaledTime);
}
