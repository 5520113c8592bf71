using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>
/// What a new player met in the first minutes: the joystick that did not move the player, keys that
/// started the run behind a popup or set the clock going behind the death popup, popups without focus,
/// high scores that came back after RESET, gold that wrapped round, a countdown of no weapon.
/// </summary>
public sealed class NewPlayerFaultTests
{
    private static GameHarness Run(Action<PreferenceStore>? seed = null)
    {
        var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            seed?.Invoke(p);
        });
        h.Step();
        return h;
    }

    private static Player ThePlayer(GameHarness h) => h.Get<Player>("Player");

    private static void KillNow(Player p)
    {
        p.isInvincible = false;
        while (p.curHealth > 0) p.TakeDamage(1);
    }

    private static string? FocusedName(GameHarness h) => h.Engine.Ui.Focused?.gameObject.name;

    public enum Drive { Keys, ScriptStick, PointerDrag }

    /// <summary>The player's x after one second of pushing right, by keys, the script's stick or a pointer drag.</summary>
    private static float DistanceInOneSecond(Drive drive, bool elf)
    {
        using var h = Run(p => { if (elf) p.SetInt(PrefKeys.IsElfActive, 1); });
        var player = ThePlayer(h);
        player.invincibleTimer = 10f;
        player.isInvincible = true; // the first slimes must not end the walk
        float x0 = player.transform.position.X;
        var centre = new Vector2(h.Engine.Screen.width / 2f, h.Engine.Screen.height / 2f);
        switch (drive)
        {
            case Drive.Keys: h.Input.Hold(Key.D); break;
            case Drive.ScriptStick: h.Input.Joystick = new Vector2(1, 0); break;
            case Drive.PointerDrag:
                // The window's pointer path: a press where nothing is, then a drag past the rim.
                h.Input.Pointer = centre;
                h.Input.MouseHeld = true;
                h.Step();
                h.Input.Pointer = centre + new Vector2(h.Get<OnScreenJoystick>("Joystick").WindowRadius * 2, 0);
                break;
        }
        h.StepSeconds(1f);
        if (drive == Drive.PointerDrag) Assert.Equal(1f, h.Engine.Input.JoystickVector.X, 3);
        return player.transform.position.X - x0;
    }

    [Theory]
    [InlineData(Drive.ScriptStick, false)]
    [InlineData(Drive.PointerDrag, false)]
    [InlineData(Drive.ScriptStick, true)]
    [InlineData(Drive.PointerDrag, true)]
    public void The_joystick_moves_the_player_as_the_keys_do(Drive drive, bool elf)
    {
        float byKeys = DistanceInOneSecond(Drive.Keys, elf);
        float byStick = DistanceInOneSecond(drive, elf);
        Assert.InRange(byKeys, 3f, 8f);
        Assert.Equal(byKeys, byStick, 0.15f);
        if (elf) Assert.True(byStick > DistanceInOneSecond(drive, elf: false) + 0.5f, "the Elf is the fast one");
    }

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

    /// <summary>From the killing hit on, the pause key opens nothing: not while dying, not on the frame of the death.</summary>
    [Fact]
    public void No_pause_opens_once_the_killing_hit_has_landed()
    {
        int framesToDeath;
        using (var probe = Run())
        {
            KillNow(ThePlayer(probe));
            framesToDeath = probe.RunUntil(() => ThePlayer(probe).isDead, 120, "the death");
        }

        for (int escFrame = 0; escFrame <= framesToDeath; escFrame += Math.Max(1, framesToDeath / 6))
        {
            using var h = Run();
            var player = ThePlayer(h);
            KillNow(player);
            h.Step(escFrame); // the Esc below is down in the frame after these
            h.Input.Tap(Key.Escape);
            h.RunUntil(() => player.isDead, 120, "the death");
            h.Step(3);
            Assert.False(h.FindAny("PausePanel").activeSelf, $"Esc {escFrame} frames after the killing hit opened the pause");
            // An Esc in the frame the popup opens closes it, as Esc closes any topmost page: on to the death menu.
            Assert.True(h.FindAny("PopupMenu").activeSelf || h.FindAny("DeathMenu").activeSelf);
            Assert.Equal(0f, h.Time.timeScale);
        }

        // Also not after the shop has marked the player alive again.
        using var later = Run();
        KillNow(ThePlayer(later));
        later.RunUntil(() => ThePlayer(later).isDead, 120, "the death");
        later.Click(nameof(DeathMenu.ShowDeathMenu));
        later.Click(nameof(ShopManager.openShop));
        later.Click(nameof(ShopManager.exitShop));
        later.Step();
        later.Input.Tap(Key.Escape);
        later.Step(2);
        Assert.False(later.FindAny("PausePanel").activeSelf);
        Assert.Equal(0f, later.Time.timeScale);
    }

    [Fact]
    public void The_death_popup_and_menu_answer_Enter_at_once()
    {
        using var h = Run();
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        Assert.Equal(nameof(DeathMenu.ShowDeathMenu), FocusedName(h));
        h.Input.Tap(Key.Enter);
        h.Step(2);
        Assert.True(h.FindAny("DeathMenu").activeSelf);
        Assert.Equal(nameof(DeathMenu.Continue), FocusedName(h));
    }

    /// <summary>After the shop's exit the focus is back on SHOP: Space and A press it, they do not continue.</summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void After_the_shop_the_continue_keys_no_longer_continue(Key key)
    {
        using var h = Run();
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(ShopManager.openShop));
        h.Click(nameof(ShopManager.exitShop));
        h.Step();
        Assert.Equal(nameof(ShopManager.openShop), FocusedName(h));
        int loads = h.Engine.Scenes.LoadCount;
        h.Input.Tap(key);
        h.Step(3);
        Assert.Equal(loads, h.Engine.Scenes.LoadCount);
        Assert.True(player != null, "the run was not started again");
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

    [Fact]
    public void The_death_menu_leads_back_to_the_title_without_asking()
    {
        using var h = Run();
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(DeathMenu.BackToMenu));
        h.Step();
        Assert.Equal(TitleScene.Name, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.Equal(0, ScoreManager.Score);
    }

    /// <summary>The score keeper used to write the table it read at the run's start back on its next frame.</summary>
    [Fact]
    public void After_RESET_the_store_holds_no_high_score_but_what_a_later_run_earns()
    {
        using var h = Run(p =>
        {
            p.SetInt(PrefKeys.First, 30);
            p.SetInt(PrefKeys.Second, 20);
            p.SetInt(PrefKeys.Third, 10);
        });
        ScoreManager.Score = 25;
        h.Step();
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(ShopManager.openShop));
        h.Click("AskResetProgress");
        h.Click(nameof(ShopManager.ResetProgress));
        h.Step(30);
        foreach (var key in new[] { PrefKeys.First, PrefKeys.Second, PrefKeys.Third })
            Assert.False(h.Prefs.HasKey(key), key + " came back");

        h.Click(nameof(ShopManager.exitShop));
        h.Click(nameof(DeathMenu.Continue));
        h.Step(2);
        ScoreManager.Score = 3;
        h.Step(2);
        Assert.Equal(3, h.Prefs.GetInt(PrefKeys.First));
        Assert.False(h.Prefs.HasKey(PrefKeys.Second));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, -3, 7)]
    public void Gold_stops_at_the_limit_instead_of_wrapping(int before, int add, int after)
    {
        using var h = Run(p => p.SetInt(PrefKeys.GoldAmount, before));
        ShopManager.ChangeGoldAmount(add);
        Assert.Equal(after, ShopManager.goldAmount);
        Assert.Equal(after, h.Prefs.GetInt(PrefKeys.GoldAmount));
    }

    [Fact]
    public void Two_presses_of_a_character_button_in_one_frame_buy_once_and_charge_once()
    {
        using var h = Run(p =>
        {
            p.SetInt(PrefKeys.GoldAmount, 200);
            p.SetInt(PrefKeys.Player_Level, 10);
        });
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(ShopManager.openShop));
        h.Click(nameof(ShopManager.OpenCharacterShop));
        h.Step();
        h.Input.Click(nameof(ShopManager.PurchaseWizardChar));
        h.Input.Click(nameof(ShopManager.PurchaseWizardChar));
        h.Step();
        Assert.Equal(150, ShopManager.goldAmount);
        Assert.Equal(150, h.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsWizardPurchased));
    }

    [Fact]
    public void No_timed_weapon_countdown_or_indicator_shows_without_a_timed_weapon()
    {
        using var h = new GameHarness(); // the tutorial holds the run before the loadout
        h.Step(5);
        Assert.True(h.FindAny("TutorialPopup").activeSelf);
        foreach (var weapon in new[] { "Dagger", "Shuriken", "Staff", "Flamethrower" })
        {
            Assert.Equal("", h.Get<Text>(weapon + "TimeText").text);
            Assert.False(h.FindAny(weapon + "UI").activeInHierarchy, weapon + "'s indicator shows");
        }
        h.Click(nameof(Player.TutorialPopupMenuDisable));
        h.Step(60);
        foreach (var weapon in new[] { "Dagger", "Shuriken", "Staff", "Flamethrower" })
            Assert.Equal("", h.Get<Text>(weapon + "TimeText").text);
    }
}
