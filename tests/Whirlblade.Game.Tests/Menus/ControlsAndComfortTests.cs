/*
 * Walks through the settings as a player would and checks what each choice changes: bindings,
 * prompts, sound gains, camera shake, hit freeze, glow and text size. Most tests start a
 * GameHarness on the title or in a run, send keys, clicks or a pointer, and read
 * PlayerSettings.Current and the objects on screen. Navigation tests continue from the focus the
 * previous step left, so the order of their taps matters. GainDevice stands in for the sound card,
 * and the last test loads a settings file directly without a game.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>
/// The controls page, the separate music and effects volumes, the comfort choices and the on-screen
/// pause button, as a player reaches them: by keyboard, by pad and by pointer alone.
/// </summary>
public sealed class ControlsAndComfortTests
{
    /// <summary>
    /// A page inside a hidden parent counts as not shown, and so does a name that no object has.
    /// </summary>
    private static bool Shown(GameHarness h, string page) =>
        h.Engine.AllObjects.Any(o => o.IsAlive && o.name == page && o.activeInHierarchy);

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private static string? Focused(GameHarness h) => h.Engine.Ui.Focused?.gameObject.name;

    /// <summary>
    /// The key is down for the first of the three frames only, so tapping the same key again counts
    /// as a new press.
    /// </summary>
    private static void Tap(GameHarness h, Key k)
    {
        h.Input.Tap(k);
        h.Step(3);
    }

    private static IReadOnlyList<Key> Bound(GameHarness h, InputAction a) => h.Engine.Input.Bindings[a];

    public static TheoryData<string> Devices => new() { "keyboard", "pad" };

    /// <summary>
    /// One long walk, done once per device. The numbers of taps follow the order of the controls on
    /// the pages, so adding or moving a row changes them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Devices))]
    public void Keys_or_pad_alone_rebind_reset_and_set_the_comfort_choices(string device)
    {
        bool pad = device == "pad";
        Key up = pad ? Key.PadUp : Key.Up, down = pad ? Key.PadDown : Key.Down;
        Key press = pad ? Key.PadA : Key.Enter, back = pad ? Key.PadB : Key.Escape;
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step(3);
        // Two steps down from the title's first focus reach the options button.
        Tap(h, down);
        Tap(h, down);
        Tap(h, press);
        Assert.Equal("VolumeSlider", Focused(h));
        // Down through the three sliders and the full-screen switch to CONTROLS.
        for (int i = 0; i < 4; i++) Tap(h, down);
        Assert.Equal(SettingsPages.OpenControls, Focused(h));
        Tap(h, press);
        Assert.True(Shown(h, "OptionsPanelControls"));
        // Opening the page puts the focus on its first row.
        Assert.Equal(SettingsPages.RowName(InputAction.MoveUp), Focused(h));

        // MOVE RIGHT: press, then the new key (P on the keyboard, X on the pad).
        for (int i = 0; i < 3; i++) Tap(h, down);
        Assert.Equal(SettingsPages.RowName(InputAction.MoveRight), Focused(h));
        Tap(h, press);
        Assert.Equal(InputAction.MoveRight, h.Get<ControlsPage>("OptionsPanelControls").Listening);
        Key chosen = pad ? Key.PadX : Key.P;
        Tap(h, chosen);
        Assert.Null(h.Get<ControlsPage>("OptionsPanelControls").Listening);
        // A new key takes the place of one key of the same device: P replaces D, and X on the pad
        // replaces PadRight. The other device's keys stay.
        Assert.Equal(pad ? [Key.D, Key.Right, Key.PadX] : new[] { Key.P, Key.Right, Key.PadRight }, Bound(h, InputAction.MoveRight));
        // The row's text lists keyboard keys only, so the pad's change does not show in it.
        Assert.Equal(pad ? "D / RIGHT" : "P / RIGHT", h.Get<Text>("BindMoveRightKeys").text);
        Assert.Equal(SettingsPages.RowName(InputAction.MoveRight), Focused(h)); // the keys move the focus again

        // Back out of listening: no binding, and the page stays.
        Tap(h, press);
        Tap(h, back);
        Assert.True(Shown(h, "OptionsPanelControls"));
        Assert.Equal(pad ? [Key.D, Key.Right, Key.PadX] : new[] { Key.P, Key.Right, Key.PadRight }, Bound(h, InputAction.MoveRight));

        // RESET TO DEFAULTS sits below the rows.
        for (int i = 0; i < 5; i++) Tap(h, down);
        // Five steps down from the MOVE RIGHT row.
        Assert.Equal(SettingsPages.ResetBindings, Focused(h));
        Tap(h, press);
        Assert.True(h.Engine.Input.Bindings.IsDefault(InputAction.MoveRight));
        Tap(h, back);
        // Back closes the controls page alone and returns the focus to the button that opened it.
        Assert.True(Shown(h, "OptionsPanel"));
        Assert.Equal(SettingsPages.OpenControls, Focused(h));

        // COMFORT: shake to reduced, hit freeze off, the ghost off, text to 125 %.
        Tap(h, down);
        Assert.Equal(SettingsPages.OpenComfort, Focused(h));
        Tap(h, press);
        Assert.Equal(SettingsPages.ScreenShake, Focused(h));
        Tap(h, press);
        // Each press moves the shake on by one level, from On to Reduced and then to Off.
        Assert.Equal(ShakeLevel.Reduced, PlayerSettings.Current.screenShake);
        Assert.Equal("SCREEN SHAKE: REDUCED", h.Get<Button>(SettingsPages.ScreenShake).label);
        Tap(h, down);
        Tap(h, press);
        Assert.False(PlayerSettings.Current.hitFreeze);
        // Two steps, as another row lies between the hit freeze and the ghost.
        Tap(h, down);
        Tap(h, down);
        Assert.Equal(SettingsPages.GhostToggle, Focused(h));
        Tap(h, press);
        Assert.False(PlayerSettings.Current.ghost);
        Tap(h, down);
        Tap(h, press);
        Assert.Equal(125, PlayerSettings.Current.textScale);
        // The setting is kept in percent and the interface takes it as a factor, so 125 becomes
        // 1.25.
        Assert.Equal(1.25f, h.Engine.Ui.TextScale);
        Tap(h, back);
        Assert.Equal(SettingsPages.OpenComfort, Focused(h));
        Tap(h, back);
        Assert.True(Shown(h, "MenuPanel"));
        Tap(h, up); // the menu's own keys still move the focus
        // One step above the options button, where going back left the focus.
        Assert.Equal("HowToPlay", Focused(h));
    }

    /// <summary>
    /// A null opener means that the options button itself leads to the page; the others need a
    /// second click.
    /// </summary>
    [Theory]
    [InlineData("OptionsPanel", null)]
    [InlineData("OptionsPanelControls", SettingsPages.OpenControls)]
    [InlineData("OptionsPanelComfort", SettingsPages.OpenComfort)]
    [InlineData("OptionsPanelData", SettingsPages.OpenData)]
    public void Every_options_page_on_the_title_leaves_the_logo_whole_and_holds_its_parts(string page, string? opener)
    {
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step(3);
        h.Click(nameof(MainMenu.OptionsMenu));
        if (opener is not null) h.Click(opener);
        h.Step(2);
        Assert.True(Shown(h, page));
        // Screen positions grow downward, so a box lies below the logo when its y is at least the
        // logo's y plus its height.
        var box = h.Get<Image>(page + "Box").ScreenRect;
        var logo = h.Get<Text>("TitleShadow").ScreenRect;
        Assert.True(box.y >= logo.y + logo.height, $"{page} starts at y={box.y}, over the logo (down to {logo.y + logo.height})");
        // Clear of the window's bottom by more than a border's width, so that it does not look cut off.
        const float bottomMargin = 12;
        Assert.True(box.y + box.height <= h.Engine.Screen.height - bottomMargin,
            $"{page} ends at y={box.y + box.height}, within {bottomMargin} px of the window's bottom (y={h.Engine.Screen.height})");
        // The list grows while the index walks it, so children of children are reached as well. A
        // foreach would throw when the list changes.
        var parts = new List<Transform>(h.FindAny(page + "Box").transform.Children);
        for (int i = 0; i < parts.Count; i++) parts.AddRange(parts[i].Children);
        // OfType drops the nulls of objects that have no UI element.
        foreach (var part in parts.Select(t => t.gameObject.GetComponent<UiElement>()).OfType<UiElement>())
        {
            var r = part.ScreenRect;
            Assert.True(r.y >= box.y && r.y + r.height <= box.y + box.height,
                $"{part.gameObject.name} (y {r.y}..{r.y + r.height}) leaves {page} (y {box.y}..{box.y + box.height})");
        }
    }

    /// <summary>Moves the pointer onto a button, a slider or a toggle as it was drawn, and clicks there.</summary>
    private static void PointAndClick(GameHarness h, string name)
    {
        // Selectables is searched by name, and a missing control fails with the name and the scene
        // instead of clicking on nothing.
        var e = h.Engine.Ui.Selectables.FirstOrDefault(s => s.gameObject.name == name)
            ?? throw new Xunit.Sdk.XunitException($"{name} is not on screen (scene {h.Engine.Scenes.ActiveSceneName})");
        var r = e.ScreenRect;
        // Aims at the centre of the control.
        h.Input.Pointer = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        h.Step();
        // The pointer arrives a frame before the button goes down, and press and release fall in
        // separate frames, so the interface can see both changes.
        h.Input.MouseHeld = true;
        h.Step();
        h.Input.MouseHeld = false;
        h.Step(2);
    }

    /// <summary>
    /// Follows a whole session by pointer, from the title through the settings into a run and its
    /// pause. Each click needs the page that the one before it opened.
    /// </summary>
    [Fact]
    public void A_pointer_alone_reaches_every_new_page_and_pauses_and_resumes_a_run()
    {
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step(3);
        PointAndClick(h, nameof(MainMenu.OptionsMenu));
        PointAndClick(h, SettingsPages.OpenControls);
        Assert.True(Shown(h, "OptionsPanelControls"));
        PointAndClick(h, SettingsPages.RowName(InputAction.Pause));
        Assert.Equal(InputAction.Pause, h.Get<ControlsPage>("OptionsPanelControls").Listening);
        PointAndClick(h, SettingsPages.ResetBindings); // the click ends the listening, binds nothing, then resets
        Assert.Null(h.Get<ControlsPage>("OptionsPanelControls").Listening);
        Assert.True(h.Engine.Input.Bindings.IsDefault(InputAction.Pause));
        PointAndClick(h, SettingsPages.BackFromControls);
        PointAndClick(h, SettingsPages.OpenComfort);
        // Two clicks go from On through Reduced to Off.
        PointAndClick(h, SettingsPages.ScreenShake);
        PointAndClick(h, SettingsPages.ScreenShake);
        Assert.Equal(ShakeLevel.Off, PlayerSettings.Current.screenShake);
        PointAndClick(h, SettingsPages.ReduceFlashingToggle);
        Assert.True(PlayerSettings.Current.reduceFlashing);
        PointAndClick(h, SettingsPages.BackFromComfort);
        PointAndClick(h, nameof(MainMenu.BackToMenu));
        PointAndClick(h, nameof(MainMenu.StartGame));
        Assert.Equal(ReadyScene.Name, h.Engine.Scenes.ActiveSceneName);
        // The ready screen is passed by holding the mouse button, with no control to aim at.
        h.Input.MouseHeld = true;
        h.Step(2);
        h.Input.MouseHeld = false;
        // The button is already released; the run may still take up to 30 frames to load.
        h.RunUntil(() => h.Engine.Scenes.ActiveSceneName == BaseGameScene.Name, 30, "the run");
        h.Step(5);

        PointAndClick(h, nameof(Player.PauseButton));
        Assert.True(Player.isPaused);
        // The clock stands still from here until the resume, so the pause's pages must answer
        // clicks at time scale 0.
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(Shown(h, "PausePanel"));
        // The pause's options and their pages are the same by pointer.
        PointAndClick(h, nameof(PauseMenuController.OptionsMenu));
        PointAndClick(h, SettingsPages.OpenControls);
        Assert.True(Shown(h, "PauseOptionsPanelControls"));
        PointAndClick(h, SettingsPages.BackFromControls);
        PointAndClick(h, nameof(PauseMenuController.BackToPauseMenu));
        PointAndClick(h, nameof(PauseMenuController.ResumeGame));
        Assert.False(Player.isPaused);
        Assert.Equal(1f, h.Time.timeScale);
    }

    /// <summary>
    /// Runs two games side by side, one paused by key and one by button, and compares their states
    /// after each press.
    /// </summary>
    [Fact]
    public void The_pause_button_pauses_and_resumes_as_the_pause_key_does()
    {
        (bool paused, float scale, bool panel) State(GameHarness h) => (Player.isPaused, h.Time.timeScale, Shown(h, "PausePanel"));
        using var byKey = new GameHarness(seedStore: GameHarness.NotFirstStart);
        using var byButton = new GameHarness(seedStore: GameHarness.NotFirstStart);
        byKey.Step(5);
        byButton.Step(5);
        for (int i = 0; i < 4; i++)
        {
            byKey.Input.Tap(Key.Escape);
            byKey.Step(2);
            // Player.isPaused reads the game that was stepped last, so this state has to be taken
            // before the other game runs.
            var key = State(byKey);
            // Click runs one frame and the Step after it a second, matching the two frames of the
            // key's game.
            byButton.Click(nameof(Player.PauseButton));
            byButton.Step();
            Assert.Equal(key, State(byButton));
            // Presses 0 and 2 pause, 1 and 3 resume, so the loop ends with the run going and the
            // panel hidden.
            Assert.Equal(i % 2 == 0, key.paused);
        }
        // After the killing hit it does nothing, as the key does not.
        var player = byButton.Get<Player>("Player");
        // Invincibility must be off, or the damage may not count and the loop would not end.
        player.isInvincible = false;
        while (player.curHealth > 0) player.TakeDamage(1);
        byButton.Step();
        byButton.Click(nameof(Player.PauseButton));
        Assert.False(Shown(byButton, "PausePanel"));
    }

    [Fact]
    public void While_the_controls_page_listens_the_pause_key_neither_resumes_the_run_nor_leaves_the_page()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step(5);
        Tap(h, Key.Escape);
        h.Click(nameof(PauseMenuController.OptionsMenu));
        h.Click(SettingsPages.OpenControls);
        h.Click(SettingsPages.RowName(InputAction.Pause));
        // Gives the page a frame to start listening before the key arrives.
        h.Step();
        Tap(h, Key.PadStart); // a key of the pause itself, and not one that cancels: it is taken as the binding (no change)
        Tap(h, Key.Enter);    // listen again
        Tap(h, Key.Escape);   // cancels
        Assert.True(Shown(h, "PauseOptionsPanelControls"));
        // The Escape ended the listening and did nothing else: the run is still paused and the
        // page still open.
        Assert.True(Player.isPaused);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(h.Engine.Input.Bindings.IsDefault(InputAction.Pause));

        // Pause on P: Esc still goes back (and on the pause menu resumes), P pauses and resumes.
        h.Click(SettingsPages.RowName(InputAction.Pause));
        h.Step();
        Tap(h, Key.P);
        // P replaces Escape as the keyboard's key for the pause, while the pad's Start stays.
        Assert.Equal([Key.P, Key.PadStart], Bound(h, InputAction.Pause));
        // The first Escape leaves the controls page for the options, the second leaves the options
        // for the pause menu.
        Tap(h, Key.Escape);
        Tap(h, Key.Escape);
        Assert.True(Shown(h, "PausePanel"));
        Tap(h, Key.P);
        Assert.False(Player.isPaused);
        Tap(h, Key.Escape);
        Assert.False(Player.isPaused); // Esc no longer pauses
        Tap(h, Key.P);
        Assert.True(Player.isPaused);
        // The hint names the key now bound.
        Assert.Equal("P to resume", h.Get<Text>("PauseHint").text);
    }

    /// <summary>
    /// The hint follows the device pressed last and that device's current bindings, and is written
    /// anew as frames run.
    /// </summary>
    [Fact]
    public void Prompts_name_the_keys_bound_and_the_pad_buttons_after_a_pad_press()
    {
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step(2);
        var hint = h.Get<Text>("NavHint");
        Assert.Equal("ARROWS TO CHOOSE    ENTER TO PRESS    ESC TO GO BACK", hint.text);
        Tap(h, Key.PadDown);
        Assert.Equal("D-PAD TO CHOOSE    A TO PRESS    B TO GO BACK", hint.text);
        // Replaces the pad's confirm button only, so the keyboard's text further down still says
        // ENTER.
        PlayerSettings.Current.Bind(InputAction.Confirm, Key.PadY, 0);
        h.Step();
        Assert.Equal("D-PAD TO CHOOSE    Y TO PRESS    B TO GO BACK", hint.text);
        Tap(h, Key.Down);
        Assert.Equal("ARROWS TO CHOOSE    ENTER TO PRESS    ESC TO GO BACK", hint.text);
        var b = h.Engine.Input.Bindings;
        // Set replaces the whole list of an action. Once the moves are no longer the arrows, the
        // hint names the four keys in the order up, down, left, right.
        b.Set(InputAction.MoveUp, [Key.I]);
        b.Set(InputAction.MoveDown, [Key.K]);
        b.Set(InputAction.MoveLeft, [Key.J]);
        b.Set(InputAction.MoveRight, [Key.L]);
        b.Set(InputAction.Confirm, [Key.Space]);
        h.Step();
        Assert.Equal("I / K / J / L TO CHOOSE    SPACE TO PRESS    ESC TO GO BACK", hint.text);
        PlayerSettings.Current.ResetBindings(0);
        h.Step();
        Assert.Equal("ARROWS TO CHOOSE    ENTER TO PRESS    ESC TO GO BACK", hint.text);
    }

    /// <summary>Records what reaches the sound card: each voice's gain and each one-shot's gain.</summary>
    private sealed class GainDevice : IAudioDevice
    {
        /// <summary>
        /// Gain by voice handle; a voice stays here until it is stopped, as this device never ends
        /// one by itself.
        /// </summary>
        public readonly Dictionary<int, float> Voices = new();
        public readonly List<float> OneShots = new();
        public float Master = 1f;
        private int next;
        public bool Available => true;
        public void PlayOneShot(AudioClip clip, float gain, float pan) => OneShots.Add(gain);
        /// <summary>
        /// Handles start at 1, since the counter is raised before use.
        /// </summary>
        public int StartVoice(AudioClip clip, float gain, bool loop) { Voices[++next] = gain; return next; }
        public void StopVoice(int handle) => Voices.Remove(handle);
        public bool IsVoicePlaying(int handle) => Voices.ContainsKey(handle);
        /// <summary>
        /// A handle that is not playing is ignored, so a late gain change cannot bring a stopped
        /// voice back into the list.
        /// </summary>
        public void SetVoiceGain(int handle, float gain) { if (Voices.ContainsKey(handle)) Voices[handle] = gain; }
        public void SetMasterGain(float gain) => Master = gain;
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void Music_and_effects_volumes_reach_the_sound_card_apart_and_are_kept()
    {
        var device = new GainDevice();
        // The store is on disk because the settings file is read back at the end, and that must
        // happen before the harness deletes its folder.
        using (var h = new GameHarness(scene: TitleScene.Name, onDisk: true, seedStore: GameHarness.NotFirstStart, audio: device))
        {
            string dir = h.DataDir!;
            h.Step(2);
            var clip = Whirlblade.Game.Sound.GameSounds.Shared.LevelUp;
            // Plays one effect and returns the gain that reached the device. Single fails unless
            // exactly one sound arrived.
            float Effect()
            {
                h.StepSeconds(AudioSystem.RepeatGuardSeconds); // one clip reaches the device once in so long
                device.OneShots.Clear();
                h.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero, 1f);
                return device.OneShots.Single();
            }
            // Needs exactly one playing voice, the title's music.
            float Music() => device.Voices.Values.Single();
            Assert.Equal(MenuParts.MusicVolume, Music(), 4);
            Assert.Equal(1f, Effect(), 4);

            h.Click(nameof(MainMenu.OptionsMenu));
            // Minus 20 dB is a gain of 10^(-20/20) = 0.1, which multiplies the music's own volume.
            h.Get<Slider>("MusicVolumeSlider").value = OptionsPageBuilder.DbToSlider(-20f);
            h.Step();
            Assert.Equal(MenuParts.MusicVolume * 0.1f, Music(), 4);
            Assert.Equal(1f, Effect(), 4);
            // The square root of 0.1 is about 0.316, shown as 32 %.
            Assert.Equal("32 %", h.Get<Text>("MusicVolumeValue").text); // the gain follows the square of the position

            h.Get<Slider>("EffectsVolumeSlider").value = OptionsPageBuilder.DbToSlider(-40f);
            h.Step();
            // Minus 40 dB is 10^(-40/20) = 0.01, and the music keeps its earlier gain.
            Assert.Equal(0.01f, Effect(), 4);
            Assert.Equal(MenuParts.MusicVolume * 0.1f, Music(), 4);
            Assert.Equal(1f, device.Master, 4); // the master volume is the device's own, untouched

            h.Get<Slider>("EffectsVolumeSlider").value = 0f;
            h.Step();
            // The lowest position means silence, so the gain is exactly 0, although the -80 dB it
            // is saved as would compute to 0.0001.
            Assert.Equal(0f, Effect());
            Assert.Equal("OFF", h.Get<Text>("EffectsVolumeValue").text);
            // Leaving the page must have saved the settings, as the next line reads them from the
            // file.
            h.Click(nameof(MainMenu.BackToMenu));
            var again = PlayerSettings.Load(Path.Combine(dir, PlayerSettings.FileName), _ => { });
            Assert.Equal(-20f, again.musicVolume, 3);
            Assert.Equal(-80f, again.effectsVolume);
        }
    }

    /// <summary>The farthest the camera strays from where it stood, through a bomb going off beside the player.</summary>
    private static float CameraStrayThroughAnExplosion(ShakeLevel level)
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        // Chosen before the first frame, so the whole run is played at this level.
        PlayerSettings.Current.SetScreenShake(level, 0);
        h.Step(2);
        var player = h.Get<Player>("Player");
        // Health enough for the player to outlive the explosion, so a death cannot disturb the
        // measurement.
        player.curHealth = player.maxHealth = 1000;
        var camera = h.Engine.AllObjects.Select(o => o.GetComponent<CameraController>()).First(c => c != null)!;
        // The resting place, taken before the bomb exists.
        var rest = camera.transform.position;
        var bomb = h.Engine.Instantiate(BombTemplate(h), new Vector3(2, 0, 0), 0).GetComponent<Bomb>()!;
        h.Step(2);
        // The bomb has had two frames to get going; this makes its time run out almost at once.
        bomb.lifetime = 0.001f;
        float most = 0;
        // Forty frames, two thirds of a second, are watched for the largest distance.
        for (int i = 0; i < 40; i++)
        {
            h.Step();
            most = MathF.Max(most, Vector3.Distance(camera.transform.position, rest));
        }
        // Without this a bomb that failed to go off would look like a perfectly still camera.
        Assert.True(bomb.hasExploded);
        return most;
    }

    /// <summary>
    /// Borrows the bomb from the scene's own bomb spawner, so the test uses the one the game plays
    /// with.
    /// </summary>
    private static GameObject BombTemplate(GameHarness h) =>
        h.Engine.AllObjects.Select(o => o.GetComponent<SpawnManagerBombs>()).First(c => c != null)!.Bomb!;

    [Fact]
    public void Shake_off_leaves_the_camera_unshaken_through_a_bomb_explosion_and_reduced_shakes_it_less()
    {
        // Each call plays a new game with the harness's default seed, which makes the three runs
        // comparable.
        float on = CameraStrayThroughAnExplosion(ShakeLevel.On);
        Assert.True(on > 0.01f, $"the camera strayed {on} with the shake on");
        // The same draws, scaled: the run itself does not change with the setting.
        Assert.Equal(on * PlayerSettings.ReducedShake, CameraStrayThroughAnExplosion(ShakeLevel.Reduced), 3);
        // Compared without tolerance: at Off the camera must not move at all.
        Assert.Equal(0f, CameraStrayThroughAnExplosion(ShakeLevel.Off));
    }

    [Fact]
    public void Hit_freeze_off_keeps_the_clock_running_and_reduce_flashing_dims_the_glow()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Step(2);
        var freeze = h.Get<HitFreeze>("TimeEffects");
        PlayerSettings.Current.SetHitFreeze(false, 0);
        // With the setting off, this call must leave the time scale at 1; after the setting is
        // turned on, the same call stops the clock.
        freeze.Freeze();
        h.Step();
        Assert.Equal(1f, h.Time.timeScale);
        PlayerSettings.Current.SetHitFreeze(true, 0);
        freeze.Freeze();
        h.Step();
        Assert.Equal(0f, h.Time.timeScale);
        h.StepSeconds(1);

        // Creates an explosion and reads its glow before any frame runs. The setting therefore has
        // to be in place before Instantiate, which is when the dimming is applied.
        float GlowOf(bool reduced)
        {
            PlayerSettings.Current.SetReduceFlashing(reduced, 0);
            var template = BombTemplate(h).GetComponent<Bomb>()!.Explosion!;
            var boom = h.Engine.Instantiate(template, new Vector3(30, 30, 0), 0);
            return boom.GetComponentInChildren<GlowFade>()!.startIntensity;
        }
        Assert.Equal(GlowOf(false) * GlowFade.ReducedGlow, GlowOf(true), 4);
    }

    private static string FileIn(string dir) => Path.Combine(dir, PlayerSettings.FileName);

    [Fact]
    public void A_hand_edited_file_keeps_what_is_good_and_logs_and_defaults_what_is_not()
    {
        // A folder name of its own keeps parallel tests from meeting in one place.
        var dir = Path.Combine(Path.GetTempPath(), "whirlblade-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Mixes good entries with several kinds of bad ones: a wrong type, an unknown name, a
            // number that is not offered, an empty list and a text where a list belongs.
            File.WriteAllText(FileIn(dir), """
                {"version": 1, "masterVolume": -6, "musicVolume": "loud", "effectsVolume": -30, "leaderboardUrl": "http://127.0.0.1:5080",
                 "screenShake": "wobbly", "hitFreeze": "no", "reduceFlashing": true, "textScale": 140,
                 "bindings": {"MoveRight": ["L", "Nope", 7], "Jump": ["J"], "Pause": [], "Back": "Escape",
                              "Continue": ["C", "PadA"]}}
                """);
            var notes = new List<string>();
            var s = PlayerSettings.Load(FileIn(dir), notes.Add);
            // "loud" is not a number, so the music falls back to 0 while its neighbours keep their
            // values.
            Assert.Equal((-6f, 0f, -30f), (s.masterVolume, s.musicVolume, s.effectsVolume));
            Assert.Equal("http://127.0.0.1:5080", s.leaderboardUrl);
            // 140 is not rounded to a nearby step; the text scale falls back to 100.
            Assert.Equal((ShakeLevel.On, true, true, 100), (s.screenShake, s.hitFreeze, s.reduceFlashing, s.textScale));
            // One good key is enough to replace the defaults; the two bad entries are dropped.
            Assert.Equal([Key.L], s.Bindings[InputAction.MoveRight]);
            Assert.Equal([Key.C, Key.PadA], s.Bindings[GameActions.Continue]);
            // MoveUp is absent, Pause is empty and Back is not a list, so all three keep their
            // defaults.
            foreach (var a in new[] { InputAction.MoveUp, InputAction.Pause, InputAction.Back }) Assert.True(s.Bindings.IsDefault(a), a.ToString());
            // One note for each bad entry, nine in all. The absent MoveUp is no error and gets
            // none.
            string[] named = ["musicVolume", "screenShake", "hitFreeze", "textScale", "\"Nope\"", "7", "\"Jump\"", "Pause", "Back"];
            Assert.Equal(named.Length, notes.Count);
            foreach (var n in named) Assert.Contains(notes, l => l.Contains(n));
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*")); // a file that can be read in part is not set aside

            // Written back, it holds every setting and every action, each once, and reads the same.
            s.SetTextScale(150, 0);
            // Flush writes the change out now, so that the load below finds it.
            s.Flush();
            var again = PlayerSettings.Load(FileIn(dir), notes.Add);
            // The count is still nine, so reading the rewritten file gave no new note.
            Assert.Equal(named.Length, notes.Count);
            Assert.Equal(150, again.textScale);
            Assert.Equal("http://127.0.0.1:5080", again.leaderboardUrl);
            foreach (var a in GameActions.All) Assert.Equal(s.Bindings[a], again.Bindings[a]);
            Assert.Equal(-30f, again.effectsVolume);
        }
        finally { Directory.Delete(dir, true); }
    }
}
