/*
 * Plays the game through its scenes with clicks, keys or pad buttons, and checks what a scene
 * change must keep and what it must reset. The two long tests go from the title through a death
 * into a second run; they hold on to the first Player, because Player.Instance is a different
 * object after the restart. The last two start nearer to what they check: the music object that
 * weapons share, and the edge icons.
 */
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>The game from the title to the second run, as a player goes through it.</summary>
public class WholeLoopTests
{
    [Fact]
    public void Title_to_a_run_to_death_shop_and_back_into_a_second_run_that_starts_from_zero()
    {
        using var h = new GameHarness(scene: TitleScene.Name); // a first start: the tutorial shows
        h.Step();
        // Taken on the title so that the second run can be shown to hold this very object, not a
        // new one of the same name.
        var music = h.Find("Music");
        h.Click(nameof(MainMenu.StartGame));
        h.Step();
        h.Input.Tap(Key.Enter);
        h.Step(2);
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        h.Click(nameof(Player.TutorialPopupMenuDisable));

        var firstRun = Player.Instance!;
        // No input is given from here on, so the run has to end by itself. The wait needs the
        // stopped time as well as the death, since the two need not come in the same frame.
        h.RunUntil(() => firstRun.isDead && h.Time.timeScale == 0f, 60 * 60, "the player's death");
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf || h.FindAny("DeathMenu").activeSelf, 120, "the death popup");
        // The wait above ends on either screen; only the popup needs a click to reach the death
        // menu.
        if (h.FindAny("PopupMenu").activeSelf) h.Click(nameof(DeathMenu.ShowDeathMenu));
        Assert.True(h.FindAny("DeathMenu").activeSelf);

        h.Step();
        h.Click(nameof(ShopManager.openShop));
        Assert.True(h.FindAny("Shop").activeInHierarchy);
        Assert.False(h.FindAny("DeathMenu").activeSelf);
        h.Step();
        h.Click(nameof(ShopManager.exitShop));
        Assert.True(h.FindAny("DeathMenu").activeSelf);

        // A first run without input might score nothing, and then the zero expected of the second
        // run would prove nothing.
        ScoreManager.Score = 12; // whatever the first run scored
        h.Step();
        h.Click(nameof(DeathMenu.Continue));
        h.Step(30);

        var secondRun = Player.Instance!;
        Assert.NotSame(firstRun, secondRun);
        Assert.False(secondRun.isDead);
        Assert.Same(music, h.Find("Music"));
        // Reads the state through the snapshot, so its property names are checked along with the
        // values.
        var snapshot = JsonDocument.Parse(Snapshot.Write(h.Engine)).RootElement;
        Assert.Equal(BaseGameScene.Name, snapshot.GetProperty("scene").GetString());
        Assert.Equal(1f, snapshot.GetProperty("timeScale").GetSingle());
        Assert.Equal(0, snapshot.GetProperty("statics").GetProperty("ScoreManager.Score").GetInt32());
        Assert.False(snapshot.GetProperty("statics").GetProperty("Player.isPaused").GetBoolean());
    }

    /// <summary>
    /// The last key confirms on the death menu. The keyboard row uses Space there after Enter
    /// everywhere else, so both keys are covered.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, Key.Down, Key.Space)]
    [InlineData(Key.PadA, Key.PadDown, Key.PadA)]
    public void Keyboard_or_game_pad_alone_goes_from_the_title_through_a_death_into_the_next_run(Key press, Key down, Key again)
    {
        using var h = new GameHarness(scene: TitleScene.Name);
        // Steps after each tap, so that the game has acted on one key before the next comes.
        void Tap(Key k) { h.Input.Tap(k); h.Step(2); }
        h.Step(2);
        Tap(press); // START has the focus
        Assert.Equal(ReadyScene.Name, h.Engine.Scenes.ActiveSceneName);
        Tap(press);
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
        Tap(down); // onto the tutorial's button
        Tap(press);
        Assert.Equal(1f, h.Time.timeScale);

        var firstRun = Player.Instance!;
        h.RunUntil(() => firstRun.isDead && h.Time.timeScale == 0f, 60 * 60, "the player's death");
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf || h.FindAny("DeathMenu").activeSelf, 120, "the death popup");
        if (h.FindAny("PopupMenu").activeSelf)
        {
            Tap(down);
            Tap(press);
        }
        Assert.True(h.FindAny("DeathMenu").activeSelf);
        // No Down comes first: the button that starts the next run must already have the focus.
        Tap(again);
        h.Step(5);
        Assert.NotSame(firstRun, Player.Instance);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.Equal(0, ScoreManager.Score);
    }

    [Fact]
    public void The_melee_weapons_take_their_swing_sounds_from_the_music_object_that_came_from_the_title()
    {
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step();
        var music = h.Find("Music");
        // Goes straight to the play scene, past the READY scene; the music object still has to
        // come along.
        h.Engine.Scenes.LoadScene(BaseGameScene.Name);
        h.Step(2);
        var weapon = h.Engine.FindObjectOfType<Weapon>()!;
        Assert.Same(music.GetComponent<AudioManager>(), weapon.audioManager);
        Assert.Equal(3, weapon.audioManager!.weaponSounds.Count);
    }

    [Fact]
    public void Bombs_coins_and_pickups_carry_an_edge_icon()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var bombs = h.Engine.FindObjectOfType<SpawnManagerBombs>()!;
        var gold = h.Engine.FindObjectOfType<SpawnManagerGold>()!;
        var pickups = h.Engine.FindObjectOfType<PickupManager>()!;
        // Looks at the objects the spawners hold, so the test need not wait for a bomb or a coin
        // to appear.
        Assert.NotNull(bombs.Bomb!.GetComponent<ScreenIndicator>());
        Assert.NotNull(gold.Gold!.GetComponent<ScreenIndicator>());
        Assert.All(pickups.items, p => Assert.NotNull(p.GetComponent<ScreenIndicator>()));
        Assert.NotNull(h.Find("BombArrow").GetComponent<OffScreenIndicator>());
    }
}
