using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// Sound through raylib. One-shots play from a small pool of aliases per clip, so the same clip can
/// overlap itself; voices (music, loops) are streams refilled every frame. Without a sound device
/// everything is accepted and nothing is heard.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    /// <summary>Copies of one clip that may sound at once; a further play restarts the oldest.</summary>
    public const int AliasesPerClip = 6;
    /// <summary>Frames per stream refill: a little under 0.1 s at 44.1 kHz, ample at 60 frames a second.</summary>
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<int, ClipSounds> sounds = new();
    private readonly Dictionary<int, StreamVoice> voices = new();
    private readonly SilentAudioDevice silent = new();
    private int nextVoice;

    public bool Available { get; }

    private RaylibAudio(bool available) => Available = available;

    /// <summary>Opens the sound device; <paramref name="log"/> hears one line when there is none.</summary>
    public static RaylibAudio Open(Action<string> log)
    {
        if (!SoundSystemPresent())
        {
            log("no audio device (no sound card or sound server found): sound is off, everything else works");
            return new RaylibAudio(false);
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log("no audio device: sound is off, everything else works");
            return new RaylibAudio(false);
        }
        RL.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        AttachLimiter();
        return new RaylibAudio(true);
    }

    /// <summary>raylib mixes in 32-bit float, stereo, at this rate (its device defaults).</summary>
    private const int MixChannels = 2, MixRate = 48000;
    private static readonly PeakLimiter limiter = new(MixRate);

    /// <summary>Everything raylib mixes passes the limiter last, on the sound thread: the sum never clips.</summary>
    private static unsafe void AttachLimiter() => RL.AttachAudioMixedProcessor(&Limit);

    private static unsafe void DetachLimiter() => RL.DetachAudioMixedProcessor(&Limit);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Limit(void* buffer, uint frames) =>
        limiter.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);

    /// <summary>
    /// On Linux, whether a sound card or a sound server's socket exists. Probing a machine without
    /// either makes the sound libraries print a screen of errors before giving up.
    /// </summary>
    private static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run)
            && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public void PlayOneShot(AudioClip clip, float gain, float pan)
    {
        if (!Available || clip.Samples.Length == 0) return;
        if (!sounds.TryGetValue(clip.Id, out var set))
        {
            set = ClipSounds.Load(clip);
            sounds[clip.Id] = set;
        }
        var s = set.Next();
        RL.SetSoundVolume(s, Math.Clamp(gain, 0f, 1f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        RL.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        RL.PlaySound(s);
    }

    public int StartVoice(AudioClip clip, float gain, bool loop)
    {
        if (!Available) return silent.StartVoice(clip, gain, loop);
        var v = new StreamVoice(clip, loop);
        RL.SetAudioStreamVolume(v.Stream, Math.Clamp(gain, 0f, 1f));
        v.Start();
        voices[++nextVoice] = v;
        return nextVoice;
    }

    public void StopVoice(int handle)
    {
        if (!Available) { silent.StopVoice(handle); return; }
        if (voices.Remove(handle, out var v)) v.Dispose();
    }

    public bool IsVoicePlaying(int handle)
    {
        if (!Available) return silent.IsVoicePlaying(handle);
        return voices.TryGetValue(handle, out var v) && v.Playing;
    }

    public void SetVoiceGain(int handle, float gain)
    {
        if (Available && voices.TryGetValue(handle, out var v)) RL.SetAudioStreamVolume(v.Stream, Math.Clamp(gain, 0f, 1f));
    }

    public void SetMasterGain(float gain)
    {
        if (Available) RL.SetMasterVolume(Math.Clamp(gain, 0f, 1f));
    }

    public void Update()
    {
        if (!Available) return;
        foreach (var v in voices.Values) v.Refill();
    }

    public void Shutdown()
    {
        if (!Available) { silent.Shutdown(); return; }
        foreach (var v in voices.Values) v.Dispose();
        voices.Clear();
        foreach (var s in sounds.Values) s.Dispose();
        sounds.Clear();
        DetachLimiter();
        RL.CloseAudioDevice();
    }

    /// <summary>A clip loaded once, with aliases that share its samples.</summary>
    private sealed class ClipSounds : IDisposable
    {
        private readonly Sound source;
        private readonly Sound[] aliases;
        private int cursor;

        private ClipSounds(Sound source, Sound[] aliases)
        {
            this.source = source;
            this.aliases = aliases;
        }

        public static unsafe ClipSounds Load(AudioClip clip)
        {
            Sound s;
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                s = RL.LoadSoundFromWave(wave); // converts and copies; the samples stay ours
            }
            var aliases = new Sound[AliasesPerClip];
            aliases[0] = s;
            for (int i = 1; i < aliases.Length; i++) aliases[i] = RL.LoadSoundAlias(s);
            return new ClipSounds(s, aliases);
        }

        /// <summary>A copy that is free, else the next in turn (the one started longest ago).</summary>
        public Sound Next()
        {
            for (int i = 0; i < aliases.Length; i++)
            {
                int j = (cursor + i) % aliases.Length;
                if (!RL.IsSoundPlaying(aliases[j]))
                {
                    cursor = (j + 1) % aliases.Length;
                    return aliases[j];
                }
            }
            var oldest = aliases[cursor];
            cursor = (cursor + 1) % aliases.Length;
            RL.StopSound(oldest);
            return oldest;
        }

        public void Dispose()
        {
            for (int i = 1; i < aliases.Length; i++) RL.UnloadSoundAlias(aliases[i]);
            RL.UnloadSound(source);
        }
    }

    /// <summary>A clip fed to a stream chunk by chunk, wrapping round when it loops.</summary>
    private sealed class StreamVoice : IDisposable
    {
        private readonly AudioClip clip;
        private readonly bool loop;
        private readonly float[] chunk = new float[StreamChunkFrames];
        private int position;
        private int silentChunksQueued;

        public AudioStream Stream { get; }

        public StreamVoice(AudioClip clip, bool loop)
        {
            this.clip = clip;
            this.loop = loop;
            Stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        }

        /// <summary>Still sounding: samples left, or the last real chunk not yet played out.</summary>
        public bool Playing => RL.IsAudioStreamPlaying(Stream) && silentChunksQueued < 2;

        public void Start()
        {
            // The stream's two halves are filled before it starts, so it never begins on silence.
            Push();
            Push();
            RL.PlayAudioStream(Stream);
        }

        public void Refill()
        {
            while (RL.IsAudioStreamProcessed(Stream)) Push();
        }

        private unsafe void Push()
        {
            var samples = clip.Samples;
            int n = 0;
            while (n < chunk.Length)
            {
                if (position >= samples.Length)
                {
                    if (!loop || samples.Length == 0) break;
                    position = 0;
                }
                int take = Math.Min(chunk.Length - n, samples.Length - position);
                Array.Copy(samples, position, chunk, n, take);
                n += take;
                position += take;
            }
            if (n == 0) silentChunksQueued++;
            if (n < chunk.Length) Array.Clear(chunk, n, chunk.Length - n);
            fixed (float* p = chunk) RL.UpdateAudioStream(Stream, p, chunk.Length);
        }

        public void Dispose()
        {
            RL.StopAudioStream(Stream);
            RL.UnloadAudioStream(Stream);
        }
    }
}
