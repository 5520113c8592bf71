/*
 * Checks that the title music stays one unbroken voice across scene loads, and that mute silences
 * effects and music until the engine is started anew. Most tests hand the harness a CountingDevice
 * in place of the sound card, act through scene loads, MenuMusic or the mute buttons, and then
 * compare its counters with the state of the AudioSource. The counters only rise, so a stop and
 * restart shows up even when the music is playing again by the time of the assert.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

public class MusicTests
{
    /// <summary>Counts what reaches the sound card.</summary>
    private sealed class CountingDevice : IAudioDevice
    {
        /// <summary>
        /// Handles of the voices now playing. One leaves only through StopVoice: no clip runs out
        /// here, looped or not.
        /// </summary>
        private readonly HashSet<int> voices = new();
        private int next;
        public int OneShots, VoicesStarted;
        public float MasterGain = 1f;
        public bool Available => true;
        public void PlayOneShot(AudioClip clip, float gain, float pan) => OneShots++;
        /// <summary>
        /// The handle is raised before use, so the first voice gets 1 and no handle is given out
        /// twice.
        /// </summary>
        public int StartVoice(AudioClip clip, float gain, bool loop) { VoicesStarted++; voices.Add(++next); return next; }
        public void StopVoice(int handle) => voices.Remove(handle);
        public bool IsVoicePlaying(int handle) => voices.Contains(handle);
        public void SetVoiceGain(int handle, float gain) { }
        public void SetMasterGain(float gain) => MasterGain = gain;
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void Repeated_title_loads_keep_one_music_object_playing_without_a_restart()
    {
        var device = new CountingDevice();
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart, audio: device);
        h.Step();
        var first = h.Find("Music");
        Assert.True(first.GetComponent<AudioSource>()!.isPlaying);
        for (int i = 0; i < 3; i++)
        {
            // Loads title, run, title in turn, so the music must survive both leaving the title
            // and coming back to it.
            h.Engine.Scenes.LoadScene(i == 1 ? BaseGameScene.Name : TitleScene.Name);
            h.Step(3);
        }
        // Collects all objects with the tag, so a second music object made by a reload would fail
        // the Single check.
        var music = h.Engine.FindGameObjectsWithTag("Music");
        Assert.Single(music);
        Assert.Same(first, music[0]);
        Assert.True(first.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(1, device.VoicesStarted);
    }

    [Fact]
    public void Play_music_twice_starts_it_once_and_stop_music_silences_it()
    {
        var device = new CountingDevice();
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart, audio: device);
        var music = h.Get<MenuMusic>("Music");
        // Ends the voice the scene started; otherwise both PlayMusic calls would find music
        // playing and the count would stay at 1.
        music.StopMusic();
        music.PlayMusic();
        music.PlayMusic();
        Assert.Equal(2, device.VoicesStarted); // the one started by the scene, then one more
        Assert.True(music._audioSource!.isPlaying);
        music.StopMusic();
        Assert.False(music._audioSource.isPlaying);
    }

    [Fact]
    public void Mute_silences_one_shot_effects_and_music_and_unmute_brings_them_back()
    {
        var device = new CountingDevice();
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart, audio: device);
        h.Step();
        var clip = Whirlblade.Game.Sound.GameSounds.Shared.EnemyDeath;

        h.Click(nameof(MuteButton.Mute));
        h.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        // Zero one-shots means a muted clip does not reach the device at all, rather than being
        // played at gain 0.
        Assert.Equal(0, device.OneShots);
        Assert.Equal(0f, device.MasterGain);
        Assert.False(h.FindAny(nameof(MuteButton.Mute)).activeSelf);

        h.Step();
        h.Click(nameof(MuteButton.UnMute));
        h.Engine.Audio.PlayClipAtPoint(clip, Vector3.Zero);
        // One, not two: the clip asked for while muted is dropped, not kept for later.
        Assert.Equal(1, device.OneShots);
        Assert.Equal(1f, device.MasterGain);
    }

    [Fact]
    public void Mute_lasts_across_scenes_but_not_into_the_next_start()
    {
        // The block disposes the first harness before the next is built, so a mute kept in static
        // state would show up in the second.
        using (var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart))
        {
            h.Step();
            h.Click(nameof(MuteButton.Mute));
            h.Engine.Scenes.LoadScene(TitleScene.Name);
            h.Step(2);
            Assert.Equal(0f, h.Engine.Audio.ListenerVolume);
            Assert.True(h.FindAny(nameof(MuteButton.UnMute)).activeSelf);
        }
        using var next = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        Assert.Equal(1f, next.Engine.Audio.ListenerVolume);
    }
}
