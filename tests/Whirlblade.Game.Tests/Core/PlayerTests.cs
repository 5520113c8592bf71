/*
 * Plays a whole game through GameHarness and checks what the player makes of stored preferences,
 * key input and the time scale. Each test builds its own harness, whose seedStore callback writes
 * the preferences that the start of the run reads, then steps frames and looks up scene objects by
 * name. A key press or release shows its effect only after frames are stepped, so a Step or
 * StepSeconds stands between input and assertion. Tests that need a moving game seed
 * NotFirstStart, because a first start holds the time scale at 0 until the tutorial is closed.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests;

public class PlayerTests
{
    [Fact]
    public void First_start_freezes_the_run_opens_the_tutorial_and_stores_the_marker_at_once()
    {
        // A data directory is needed here because a second store is opened on the same preferences
        // file while the game is still running.
        using var h = new GameHarness(onDisk: true);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(h.FindAny("TutorialPopup").activeSelf);
        Assert.Contains("First Time Opening", h.Log);
        // Already on disk: closing the game during the tutorial does not show it again.
        var onDisk = new PreferenceStore(Path.Combine(h.DataDir!, GameEngine.PrefsFileName), _ => { });
        // The default of 1 stands for a missing key, so reading 0 proves that the marker was
        // written and not merely absent.
        Assert.Equal(0, onDisk.GetInt(PrefKeys.FIRSTTIMEOPENING, 1));

        h.Click(nameof(Player.TutorialPopupMenuDisable));
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(h.FindAny("TutorialPopup").activeSelf);
        Assert.False(Player.isPaused);
    }

    [Fact]
    public void A_later_start_skips_the_tutorial()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(h.FindAny("TutorialPopup").activeSelf);
        Assert.Contains("NOT First Time Opening", h.Log);
    }

    [Theory]
    [InlineData(1f, 0f, true)]    // running: pause
    [InlineData(0f, 1f, false)]   // paused: resume
    [InlineData(0.5f, 1f, false)] // slow motion: resume to full speed, never pause
    public void The_pause_key_pauses_only_at_full_speed(float before, float after, bool paused)
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step();
        // Set before the tap, so the key handler meets exactly this scale. With 0.5 the tap gives
        // 1 and leaves isPaused false, the same result as from 0.
        h.Time.timeScale = before;
        h.Input.Tap(Key.Escape);
        h.Step();
        Assert.Equal(after, h.Time.timeScale);
        Assert.Equal(paused, Player.isPaused);
        Assert.Equal(paused, h.FindAny("PausePanel").activeSelf);
        Assert.Equal(!paused, h.Get<Canvas>("ScoreCanvas").enabled);
    }

    [Theory]
    [InlineData(-1, PlayerBuilder.PlayerSpeed)] // fresh store
    [InlineData(0, PlayerBuilder.PlayerSpeed)]
    [InlineData(1, PlayerBuilder.ElfSpeed)]
    [InlineData(2, 0f)] // a value the store never holds stops both kinds of movement
    public void Key_movement_uses_the_character_speed(int elfFlag, float expectedSpeed)
    {
        using var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            // A flag of -1 leaves the key unwritten, which tests the default the game falls back
            // on rather than a stored 0.
            if (elfFlag >= 0) p.SetInt(PrefKeys.IsElfActive, elfFlag);
        });
        h.Step();
        float x0 = h.Find("Player").transform.position.X;
        h.Input.Hold(Key.D);
        h.StepSeconds(1f);
        h.Input.Release(Key.D);
        h.Step(2);
        float moved = h.Find("Player").transform.position.X - x0;
        // The extra 0.01 matters when the expected speed is 0: the range is then 0 to 0.01 instead
        // of the single point 0.
        Assert.InRange(moved, expectedSpeed * 0.9f, expectedSpeed * 1.1f + 0.01f);
    }

    [Fact]
    public void Walls_keep_the_player_inside_the_arena()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Find("EnemySpawners").SetActive(false); // the first wave would meet the player on the way
        h.Input.Hold(Key.Left);
        h.StepSeconds(6f);
        float x = h.Find("Player").transform.position.X;
        // The arena is centred on x = 0, so its left edge is at minus half its width. The lower
        // bound catches a player pushed through the wall, the upper one a player who stopped more
        // than a unit short of it.
        Assert.InRange(x, -ArenaBuilder.ArenaWidth / 2, -ArenaBuilder.ArenaWidth / 2 + 1f);
    }

    [Fact]
    public void Running_plays_the_run_state_faces_the_movement_and_stirs_dust()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var anim = h.Get<Animator>("Player");
        var sr = h.Get<SpriteRenderer>("Player");
        h.Input.Hold(Key.A);
        h.Step(5);
        Assert.Equal("PlayerRun", anim.currentState);
        Assert.True(sr.flipX);
        Assert.True(h.Get<ParticleSystem>("Dust").emission);
        h.Input.Release(Key.A);
        h.StepSeconds(1f);
        Assert.Equal("PlayerIdle", anim.currentState);
        Assert.False(h.Get<ParticleSystem>("Dust").emission);
    }

    [Theory]
    [InlineData(PrefKeys.IsWizardActive, "Wizard")]
    [InlineData(PrefKeys.IsElfActive, "Elf")]
    [InlineData(PrefKeys.IsPhantomActive, "Phantom")]
    [InlineData(PrefKeys.IsKnightActive, "Knight")]
    public void The_stored_character_selects_the_skin(string key, string skin)
    {
        using var h = new GameHarness(seedStore: p => { GameHarness.NotFirstStart(p); p.SetInt(key, 1); });
        h.Step(2);
        Assert.StartsWith(skin, h.Get<Animator>("Player").runtimeAnimatorController!.Name);
        // The slow aura belongs to the Phantom alone, so the other three cases check that it stays
        // off.
        Assert.Equal(skin == "Phantom", h.FindAny("SlowAura").activeSelf);
    }

    [Fact]
    public void A_second_player_destroys_itself_and_the_first_stays_the_instance()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var first = Player.Instance;
        var template = h.Engine.CreateTemplate("Player");
        template.AddComponent<Player>();
        var second = h.Engine.Instantiate(template);
        h.Step();
        // The variable still holds its reference, so this relies on == treating a destroyed object
        // as null. Assert.Null would test the reference itself.
        Assert.True(second == null);
        Assert.Same(first, Player.Instance);
    }

    [Fact]
    public void First_activation_loads_the_level_and_consumes_the_shield()
    {
        using var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            p.SetInt(PrefKeys.Player_Level, 7);
            p.SetInt(PrefKeys.ShieldStatus, 1);
        });
        h.Step();
        var player = Player.Instance!;
        Assert.Equal(7, player.Player_Level);
        Assert.True(player.shieldBuffActive);
        // The shield counts as a second point of health. Its stored flag falls to 0 as it is taken
        // up, so one stored shield serves one run.
        Assert.Equal(2, player.curHealth);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.ShieldStatus));
        Assert.Contains("Your Level Is: 7", h.Log);
        Assert.Contains("Is shield active: 1", h.Log);
    }
}
