using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Ui;

/// <summary>The death menu: continue into a new run by its button, or by "JoystickA" / Space while the player is dead.</summary>
public sealed class DeathMenu : Component
{
    [Required] public GameObject? deathCanvas;
    [Required] public Canvas? scoreCanvas;
    public Player? Player;
    public Player? playerScript;
    /// <summary>Lit again when the replay it started ends: the way back is to this menu, on WATCH.</summary>
    public Button? watchButton;

    public DeathMenu()
    {
        RegisterOperation(nameof(Continue), Continue);
        RegisterOperation(nameof(ShowDeathMenu), ShowDeathMenu);
        RegisterOperation(nameof(BackToMenu), BackToMenu);
        RegisterOperation(nameof(WatchReplay), WatchReplay);
    }

    /// <summary>Watches the replay of the run that just ended; the program comes back to this menu after it, WATCH lit.</summary>
    public void WatchReplay()
    {
        if (watchButton != null) Engine.Ui.SetFocus(watchButton);
        var recorder = Replays.RunRecorder.Current;
        recorder?.RequestWatch(recorder.LastRun?.Replay);
    }

    protected override void Start()
    {
        var p = Engine.Find(ObjectNames.Player);
        Player = p != null ? p.GetComponent<Player>() : null;
        playerScript = p != null ? p.GetComponent<Player>() : null;
    }

    protected override void Update()
    {
        // A press that went to a focused button (NEXT, SHOP) is that button's, not a continue as well.
        if (Input.GetActionDown(GameActions.Continue) && playerScript != null && playerScript.isDead && DeathScreenShown()
            && !Engine.Ui.KeyPressUsedThisFrame) Continue();
    }

    // The shop keeps the player marked dead while it is open; there Space and A press the shop's buttons, not this shortcut.
    private bool DeathScreenShown() =>
        deathCanvas == null || deathCanvas.activeInHierarchy
            || (playerScript != null && playerScript.popupMenu != null && playerScript.popupMenu.activeInHierarchy);

    public void Continue()
    {
        deathCanvas!.SetActive(false);
        scoreCanvas!.enabled = true;
        Time.timeScale = 1;
        if (playerScript != null) playerScript.isDead = false;
        Game.Core.Player.isPaused = false;
        ScoreManager.Score = 0;
        Engine.Scenes.LoadScene("BASEGAME");
    }

    /// <summary>The way out to the title scene, which ends what is left of the run (its clock, pause and score).</summary>
    public void BackToMenu() => Engine.Scenes.LoadScene(0);

    /// <summary>The death popup's way on to the death menu.</summary>
    public void ShowDeathMenu()
    {
        if (playerScript != null && playerScript.popupMenu != null) playerScript.popupMenu.SetActive(false);
        deathCanvas!.SetActive(true);
    }
}
