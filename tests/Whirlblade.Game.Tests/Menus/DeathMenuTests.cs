using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Tests.StartedRun;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>
/// The death popup and the death menu: what the keys do from the killing hit on, the way back to the title.
/// </summary>
public sealed class DeathMenuTests
{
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
}
