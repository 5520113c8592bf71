namespace Whirlblade.Engine;

/// <summary>The sound card (or nothing). Volumes are 0..1 gains; pan is -1 (left) .. 1 (right).</summary>
public interface IAudioDevice
{
    /// <summary>False when no device could be opened: everything still works, silently.</summary>
    bool Available { get; }
    void PlayOneShot(AudioClip clip, float gain, float pan);
    /// <summary>Starts a voice and returns its handle (0 when it could not start).</summary>
    int StartVoice(AudioClip clip, float gain, bool loop);
    void StopVoice(int handle);
    bool IsVoicePlaying(int handle);
    void SetVoiceGain(int handle, float gain);
    /// <summary>Gain applied to everything (listener volume × master mixer).</summary>
    void SetMasterGain(float gain);
    /// <summary>Called once per frame (streams refill here).</summary>
    void Update();
    void Shutdown();
}

/// <summary>No sound at all; voices "play" for their clip's length of frames counted by the engine.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, bool> voices = new();
    private int next;
    public bool Available => false;
    public float MasterGain { get; private set; } = 1f;
    public void PlayOneShot(AudioClip clip, float gain, float pan) { }
    public int StartVoice(AudioClip clip, float gain, bool loop) { voices[++next] = true; return next; }
    public void StopVoice(int handle) => voices.Remove(handle);
    public bool IsVoicePlaying(int handle) => voices.ContainsKey(handle);
    public void SetVoiceGain(int handle, float gain) { }
    public void SetMasterGain(float gain) => MasterGain = gain;
    public void Update() { }
    public void Shutdown() => voices.Clear();
}
