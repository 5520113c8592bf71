namespace Whirlblade.Engine;

/// <summary>A sound source on an object: a clip that plays (looping or not) until stopped.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Which of the mixer's volumes this source follows (music or effects).</summary>
    public AudioGroup group;
    [NotCopied] private int voice;
    [NotCopied] private float startedAt;

    public bool isPlaying
    {
        get
        {
            if (voice == 0 || clip is null) return false;
            if (!Audio.Device.Available)
                return loop || Time.unscaledTime - startedAt < clip.Length; // no device: play for the clip's length
            return Audio.Device.IsVoicePlaying(voice);
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        Stop();
        voice = Audio.Device.StartVoice(clip, Gain, loop);
        startedAt = Time.unscaledTime;
        if (voice != 0) Audio.Sounding(this, true);
    }

    private float Gain => Math.Clamp(volume, 0f, 1f) * Audio.GroupGain(group);

    internal void ApplyGain()
    {
        if (voice != 0) Audio.Device.SetVoiceGain(voice, Gain);
    }

    public void Stop()
    {
        if (voice != 0)
        {
            Audio.Device.StopVoice(voice);
            Audio.Sounding(this, false);
        }
        voice = 0;
    }

    protected internal override void OnDisable() => Stop();
}
