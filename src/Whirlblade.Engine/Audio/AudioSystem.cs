using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>A one-shot sound that was played (kept for tests and snapshots).</summary>
public readonly record struct PlayedSound(int Frame, string Clip, Vector3 Position, float Volume, float Gain);

/// <summary>
/// One-shot sounds at a point, the listener's volume (0 silences everything) and the mixer: a master
/// volume over everything and the music's and the effects' own volumes (a source's group).
/// A sound at a point is heard from the main camera: full volume within <see cref="MinDistance"/>
/// (the camera's height over the arena), then falling off as distance⁻¹, panned by its x offset.
/// A clip asked for again within <see cref="RepeatGuardSeconds"/> of reaching the device is counted
/// (<see cref="Played"/>) but not layered over itself: copies of one clip a frame apart add up to a
/// burst far louder than the clip, which is what a sound replayed every frame would otherwise give.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>World units within which a sound plays at its full volume.</summary>
    public const float MinDistance = 10f;
    /// <summary>The mixer parameter "volume" in decibels: -80 is silent, 0 is full.</summary>
    public const float MixerMinDb = -80f, MixerMaxDb = 0f;
    /// <summary>Real seconds in which one clip reaches the device at most once.</summary>
    public const float RepeatGuardSeconds = 0.15f;

    private readonly GameEngine engine;
    /// <summary>The mixer's parameters: "volume" (master), "musicVolume" and "effectsVolume", each in dB.</summary>
    public const string MasterParameter = "volume", MusicParameter = "musicVolume", EffectsParameter = "effectsVolume";

    private readonly Dictionary<string, float> mixer = new(StringComparer.Ordinal) { [MasterParameter] = 0f, [MusicParameter] = 0f, [EffectsParameter] = 0f };
    private readonly List<AudioSource> sounding = new();
    private bool groupsDirty;
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<int, float> lastSent = new();
    private float listenerVolume = 1f;
    private bool gainDirty = true;

    public IAudioDevice Device { get; }
    public bool RecordPlays { get; set; }
    public IReadOnlyList<PlayedSound> Played => played;

    internal AudioSystem(GameEngine engine, IAudioDevice device, bool record)
    {
        this.engine = engine;
        Device = device;
        RecordPlays = record;
    }

    /// <summary>The listener's volume, 0..1; 0 mutes one-shots and music alike.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            gainDirty = true;
        }
    }

    public void SetMixerFloat(string parameter, float value)
    {
        mixer[parameter] = float.IsNaN(value) ? MixerMinDb : value;
        if (parameter is MusicParameter or EffectsParameter) groupsDirty = true;
        else gainDirty = true;
    }

    public bool GetMixerFloat(string parameter, out float value) => mixer.TryGetValue(parameter, out value);

    /// <summary>Gain of the master mixer's "volume" parameter.</summary>
    public float MixerGain => Gain(MasterParameter);

    /// <summary>Gain of the music's or the effects' own volume (the master volume comes on top, in the device).</summary>
    public float GroupGain(AudioGroup group) => Gain(group == AudioGroup.Music ? MusicParameter : EffectsParameter);

    private float Gain(string parameter)
    {
        float db = mixer.TryGetValue(parameter, out var v) ? v : 0f;
        if (db <= MixerMinDb) return 0f;
        return MathF.Pow(10f, Math.Min(db, MixerMaxDb + 20f) / 20f);
    }

    internal void Sounding(AudioSource source, bool on)
    {
        if (on) { if (!sounding.Contains(source)) sounding.Add(source); }
        else sounding.Remove(source);
    }

    public float MasterGain => listenerVolume * MixerGain;

    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var cam = engine.Rendering.MainCamera;
        var listener = cam is null ? new Vector3(position.X, position.Y, -MinDistance) : cam.transform.position;
        float distance = Vector3.Distance(listener, position);
        float gain = Math.Clamp(volume, 0f, 1f) * (distance <= MinDistance ? 1f : MinDistance / distance) * GroupGain(AudioGroup.Effects);
        float pan = Math.Clamp((position.X - listener.X) / 12f, -1f, 1f);
        if (RecordPlays) played.Add(new PlayedSound(engine.Time.frameCount, clip.Name, position, volume, gain));
        if (listenerVolume <= 0) return;
        float now = engine.Time.unscaledTime;
        if (lastSent.TryGetValue(clip.Id, out float last) && now - last < RepeatGuardSeconds && now >= last) return;
        lastSent[clip.Id] = now;
        Device.PlayOneShot(clip, gain, pan);
    }

    public void ClearPlayed() => played.Clear();

    internal void EndFrame()
    {
        if (gainDirty)
        {
            Device.SetMasterGain(MasterGain);
            gainDirty = false;
        }
        if (groupsDirty)
        {
            // Sources already sounding follow a changed music or effects volume at once.
            sounding.RemoveAll(static s => s.destroyed);
            foreach (var s in sounding) s.ApplyGain();
            groupsDirty = false;
        }
        Device.Update();
    }

    internal void Shutdown() => Device.Shutdown();

    /// <summary>Lets go of destroyed sources (the engine's sweep).</summary>
    internal void Sweep() => sounding.RemoveAll(static s => s.destroyed);
}
