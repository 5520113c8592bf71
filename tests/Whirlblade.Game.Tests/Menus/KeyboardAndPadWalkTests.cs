using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>
/// A player with only the keyboard, or only a game pad, walks through every screen and back: title,
/// options, the first run's tutorial, the pause and its options, the death popup and menu, every shop
/// screen, the bone market, the leaderboard and back to the title. After each press the test checks
/// which page is shown and which button has the focus.
/// </summary>
public sealed class KeyboardAndPadWalkTests
{
    /// <summary>The keys of one device: the arrows, press, back and the pause.</summary>
    public sealed record Device(Key Up, Key Down, Key Left, Key Right, Key Press, Key Back, Key Pause);

    private static readonly Device Keyboard = new(Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Escape);
    private static readonly Device Pad = new(Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB, Key.PadStart);

    public static TheoryData<string> Devices => new() { "keyboard", "pad" };

    private enum Do { Up, Down, Left, Right, Press, Back, Pause, AnyKey, Die }

    /// <summary>One step: what the player does, then the page that must be shown and the button that must have the focus.</summary>
    private static readonly (Do what, string page, string focused)[] Walk =
    {
        (Do.Down, "MenuPanel", "HowToPlay"),
        (Do.Down, "MenuPanel", "OptionsMenu"),
        (Do.Press, "OptionsPanel", "VolumeSlider"),
        (Do.Back, "MenuPanel", "OptionsMenu"),
        (Do.Up, "MenuPanel", "HowToPlay"),
        (Do.Press, "HowToPlayPanel", "StartGame"),
        (Do.Back, "MenuPanel", "HowToPlay"),
        (Do.Up, "MenuPanel", "StartGame"),
        (Do.Press, "ReadyCanvas", ""),
        (Do.AnyKey, "TutorialPopup", nameof(Player.TutorialPopupMenuDisable)),
        (Do.Press, "ScoreCanvas", ""),
        (Do.Pause, "PausePanel", "ResumeGame"),
        (Do.Down, "PausePanel", "OptionsMenu"),
        (Do.Press, "PauseOptionsPanel", "VolumeSlider"),
        (Do.Back, "PausePanel", "OptionsMenu"),
        (Do.Down, "PausePanel", PauseMenuBuilder.AskBackToMenu),
        (Do.Press, "LeaveConfirm", "CancelLeaveConfirm"),
        (Do.Back, "PausePanel", PauseMenuBuilder.AskBackToMenu),
        (Do.Back, "ScoreCanvas", ""),
        (Do.Die, "PopupMenu", "ShowDeathMenu"),
        (Do.Press, "DeathMenu", "Continue"),
        (Do.Down, "DeathMenu", "ShowLeaderboardUI"),
        (Do.Down, "DeathMenu", "openShop"),
        (Do.Press, "Shop", "OpenCharacterShop"),
        (Do.Press, "CharacterShop", "PurchaseKnightChar"),
        (Do.Back, "Shop", "OpenCharacterShop"),
        (Do.Right, "Shop", "OpenWeaponShop"),
        (Do.Press, "WeaponShop", "EnableDefaultSword"),
        (Do.Back, "Shop", "OpenWeaponShop"),
        (Do.Down, "Shop", "OpenGoldShop"),
        (Do.Press, "GoldShop", "PurchasePermanentDoubleGold"),
        (Do.Back, "Shop", "OpenGoldShop"),
        (Do.Left, "Shop", "OpenItemShop"),
        (Do.Press, "ItemShop", "PurchaseShield"),
        (Do.Back, "Shop", "OpenItemShop"),
        (Do.Up, "Shop", "OpenCharacterShop"),
        (Do.Up, "Shop", "BuyMoreGoldPopup"), // the "+" beside the gold
        (Do.Press, "BuyMoreGoldBox", "OpenGoldShop"),
        (Do.Back, "Shop", "BuyMoreGoldPopup"),
        (Do.Press, "BuyMoreGoldBox", "OpenGoldShop"),
        (Do.Press, "GoldShop", "PurchasePermanentDoubleGold"),
        (Do.Back, "Shop", "OpenCharacterShop"), // the popup that led here is gone: the menu's first button
        (Do.Back, "DeathMenu", "openShop"),
        (Do.Right, "DeathMenu", "openSkeletonShop"),
        (Do.Press, "BoneMarketMenu", "openCharShop"),
        (Do.Press, "BoneMarketCharacters", "backToShopMenu"),
        (Do.Back, "BoneMarketMenu", "openCharShop"),
        (Do.Right, "BoneMarketMenu", "openWeaponShop"),
        (Do.Press, "BoneMarketRelics", "RelicListEntry"), // its goods first, as in the shop
        (Do.Back, "BoneMarketMenu", "openWeaponShop"),
        (Do.Back, "DeathMenu", "openSkeletonShop"),
        (Do.Left, "DeathMenu", "openShop"),
        (Do.Up, "DeathMenu", "ShowLeaderboardUI"),
        (Do.Press, "LeaderboardPanel", "CloseLeaderboard"),
        (Do.Back, "DeathMenu", "ShowLeaderboardUI"),
        (Do.Right, "DeathMenu", "BackToMenu"),
        (Do.Press, "MenuPanel", "StartGame"),
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Every_screen_and_back_with_one_device(string device)
    {
        var keys = device == "pad" ? Pad : Keyboard;
        using var h = new GameHarness(scene: TitleScene.Name); // a fresh store: the first run shows the tutorial
        h.Step(3);
        Assert.Equal("StartGame", Focused(h));

        for (int i = 0; i < Walk.Length; i++)
        {
            var (what, page, focused) = Walk[i];
            Act(h, keys, what);
            string where = $"step {i} ({what}, {device})";
            Assert.True(Shown(h, page), $"{where}: {page} is not shown (scene {h.Engine.Scenes.ActiveSceneName})");
            if (focused != "") Assert.Equal((where, focused), (where, Focused(h)));
            if (page == "ScoreCanvas") Assert.Equal(1f, h.Time.timeScale); // the run runs in view
            if (page is "DeathMenu" or "Shop" or "BoneMarketMenu") Assert.Equal(0f, h.Time.timeScale); // the dead run stays stopped
        }
        Assert.Equal(TitleScene.Name, h.Engine.Scenes.ActiveSceneName);
    }

    private static void Act(GameHarness h, Device keys, Do what)
    {
        switch (what)
        {
            case Do.Die:
                var player = h.Get<Player>("Player");
                player.isInvincible = false;
                while (player.curHealth > 0) player.TakeDamage(1);
                h.RunUntil(() => player.isDead, 120, "the death");
                h.Step();
                return;
            case Do.AnyKey:
                h.Step(2); // let go of the key that pressed START first
                h.Input.Tap(keys.Press);
                break;
            default:
                h.Input.Tap(what switch
                {
                    Do.Up => keys.Up,
                    Do.Down => keys.Down,
                    Do.Left => keys.Left,
                    Do.Right => keys.Right,
                    Do.Press => keys.Press,
                    Do.Back => keys.Back,
                    _ => keys.Pause,
                });
                break;
        }
        h.Step(3);
    }

    private static bool Shown(GameHarness h, string page) =>
        h.Engine.AllObjects.Any(o => o.IsAlive && o.name == page && o.activeInHierarchy);

    private static string? Focused(GameHarness h) => h.Engine.Ui.Focused?.gameObject.name;
}
