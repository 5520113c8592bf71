/*
 * Checks that a sound requested on consecutive frames is throttled before it reaches the audio
 * device, while a different sound is not held back by it. The test drives a GameEngine with a
 * recording device and compares the engine's count of requests with the plays that got through.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class AudioRepeatTests
{
    private sealed class ListeningDevice : IAudioDevice
    {
        public readonly List<string> oneShots = new();
        public bool Available => true;
        public void PlayOneShot(AudioClip clip, float gain, float pan) => oneShots.Add(clip.Name);
        public int StartVoice(AudioClip clip, float gain, bool loop) => 1;
        public void StopVoice(int handle) { }
        public bool IsVoicePlaying(int handle) => false;
        public void SetVoiceGain(int handle, float gain) { }
        public void SetMasterGain(float gain) { }
        public void Update() { }
        public void Shutdown() { }
    }

    [Fact]
    public void A_clip_asked_for_every_frame_reaches_the_device_once_per_guard_and_other_clips_are_untouched()
    {
        var device = new ListeningDevice();
        using var engine = new GameEngine(new EngineOptions { AudioDevice = device });
        var hit = new AudioClip("Hit", 44100, new float[441]);
        var coin = new AudioClip("Coin", 44100, new float[441]);
        const int frames = 30; // half a second at 60 frames a second
        for (int f = 0; f < frames; f++)
        {
            engine.Audio.PlayClipAtPoint(hit, Vector3.Zero);
            // Falls on frames 0 and 20, giving two requests, both of which must pass although Hit
            // is being throttled at the time.
            if (f % 20 == 0) engine.Audio.PlayClipAtPoint(coin, Vector3.Zero);
            engine.RunFrame(1f / 60f);
        }
        Assert.Equal(frames + 2, engine.Audio.Played.Count); // every request is still counted
        // The guard is rounded up to whole frames because a request can only come on a frame. A
        // guard spanning 3 frames, for instance, would let 30 / 3 = 10 hits through.
        int expectedHits = (int)Math.Ceiling(frames / Math.Ceiling(AudioSystem.RepeatGuardSeconds * 60));
        Assert.Equal(expectedHits, device.oneShots.Count(n => n == "Hit"));
        Assert.Equal(2, device.oneShots.Count(n => n == "Coin"));
    }
}
