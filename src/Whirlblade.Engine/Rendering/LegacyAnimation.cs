using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>One pose of an animated transform: local position (x, y) and z rotation in degrees.</summary>
public readonly record struct TransformKey(float time, Vector2 position, float rotation);

/// <summary>A moment of a clip at which an operation is called by name on the components of the animated object.</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>
/// A clip of the legacy animation: keyframes of the local transform, linearly interpolated, and events
/// at set times. Rotations are not wrapped, so keys from 0 to 360 turn a full circle. Shared data: every
/// object playing it reads the same keys.
/// </summary>
public sealed class LegacyAnimationClip
{
    private readonly TransformKey[] keys;
    private readonly AnimationEvent[] events;

    public string name { get; }
    /// <summary>Length in seconds; a looping clip starts again from 0 when its time passes it.</summary>
    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<TransformKey> Keys => keys;
    public IReadOnlyList<AnimationEvent> Events => events;

    public LegacyAnimationClip(string name, float length, IEnumerable<TransformKey> keys, IEnumerable<AnimationEvent>? events = null, bool loop = true)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.keys = keys.OrderBy(k => k.time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a clip needs at least one key", nameof(keys));
        this.events = (events ?? Array.Empty<AnimationEvent>()).OrderBy(e => e.time).ToArray();
        foreach (var e in this.events)
            if (e.time < 0 || e.time > length)
                throw new ArgumentOutOfRangeException(nameof(events), $"event {e.functionName} at {e.time} lies outside the clip");
    }

    /// <summary>The pose at <paramref name="t"/> seconds; before the first key and after the last the nearest key holds.</summary>
    public (Vector2 position, float rotation) Sample(float t)
    {
        if (t <= keys[0].time) return (keys[0].position, keys[0].rotation);
        var last = keys[^1];
        if (t >= last.time) return (last.position, last.rotation);
        int hi = 1;
        while (keys[hi].time < t) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        float f = span <= 0 ? 1f : (t - a.time) / span;
        return (Vector2.Lerp(a.position, b.position, f), a.rotation + (b.rotation - a.rotation) * f);
    }
}

/// <summary>A clip as one animation component plays it: its own playback speed and time.</summary>
public sealed class LegacyAnimationState : ICopyable
{
    public LegacyAnimationClip clip { get; }
    public string name => clip.name;
    /// <summary>Playback speed: 1 plays the clip as authored, 0 holds it, below 0 runs it backwards.</summary>
    public float speed = 1f;
    /// <summary>Seconds into the clip, within 0..length.</summary>
    public float time;

    public LegacyAnimationState(LegacyAnimationClip clip) => this.clip = clip;

    object ICopyable.CopyForClone() => new LegacyAnimationState(clip) { speed = speed, time = time };
}

/// <summary>
/// The legacy animation: named clips that move the object's own local transform (position and
/// rotation), one of them playing. Each state keeps a playback speed that callers look up by state
/// name (<c>animation["SwordSwing"].speed</c>). While the clip plays, every event whose time is passed
/// calls the operation of that name on each component of this object that registered one, in either
/// direction of play. Advances in the per-frame step by scaled time.
/// </summary>
public sealed class LegacyAnimation : Component
{
    /// <summary>One state per clip; the cloner copies each state, so copies keep their own speeds.</summary>
    public List<LegacyAnimationState> states = new();
    /// <summary>Name of the state played from the first activation, if <see cref="playAutomatically"/>.</summary>
    public string defaultState = "";
    public bool playAutomatically = true;
    /// <summary>Name of the playing state, or empty.</summary>
    public string playing = "";

    // A clip that runs wild (huge speed after a long frame) may loop many times in one frame; its
    // events then fire for at most this many passes so one frame cannot stall the game.
    private const int MaxLoopsPerFrame = 16;
    [NotCopied] private HashSet<string>? reportedMissing;
    [NotCopied] private readonly List<Component> receivers = new();

    /// <summary>The state named <paramref name="stateName"/>, or null.</summary>
    public LegacyAnimationState? this[string stateName]
    {
        get
        {
            foreach (var s in states)
                if (s.name == stateName) return s;
            return null;
        }
    }

    public bool isPlaying => playing.Length > 0 && this[playing] is not null;
    public bool IsPlaying(string stateName) => playing == stateName && this[stateName] is not null;

    /// <summary>Adds a clip as a state named after it (replacing a state of the same name); the first becomes the default.</summary>
    public LegacyAnimationState AddClip(LegacyAnimationClip clip)
    {
        states.RemoveAll(s => s.name == clip.name);
        var state = new LegacyAnimationState(clip);
        states.Add(state);
        if (defaultState.Length == 0) defaultState = clip.name;
        return state;
    }

    /// <summary>Plays the state from its start, shows its first pose; false if there is no such state.</summary>
    public bool Play(string stateName)
    {
        var s = this[stateName];
        if (s is null) return false;
        playing = stateName;
        s.time = 0;
        Apply(s);
        return true;
    }

    public void Stop() => playing = "";

    protected internal override void Start()
    {
        if (playAutomatically && playing.Length == 0 && defaultState.Length > 0) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (playing.Length == 0) return;
        var s = this[playing];
        if (s is null) return;
        Advance(s, Time.deltaTime * s.speed);
        if (gameObject.IsAlive) Apply(s);
    }

    /// <summary>Moves the state's time by <paramref name="delta"/> seconds of clip time, firing the events passed.</summary>
    public void Advance(LegacyAnimationState s, float delta)
    {
        var clip = s.clip;
        float len = clip.length;
        if (delta == 0 || float.IsNaN(delta)) return;
        float t = s.time;
        if (delta > 0)
        {
            float end = t + delta;
            for (int loops = 0; ; loops++)
            {
                if (end < len || !clip.loop)
                {
                    float stop = MathF.Min(end, len);
                    // An event at the very end of a clip that does not loop still fires.
                    FireForward(clip, t, stop, inclusiveEnd: !clip.loop && end >= len);
                    s.time = stop;
                    if (!clip.loop && end >= len) playing = "";
                    return;
                }
                if (loops < MaxLoopsPerFrame) FireForward(clip, t, len, inclusiveEnd: false);
                end -= len;
                t = 0;
                if (loops >= MaxLoopsPerFrame) end %= len;
                if (!isActiveAndEnabled) { s.time = MathF.Min(end, len); return; }
            }
        }
        else
        {
            float end = t + delta;
            for (int loops = 0; ; loops++)
            {
                if (end > 0 || !clip.loop)
                {
                    float stop = MathF.Max(end, 0);
                    FireBackward(clip, t, stop, inclusiveEnd: !clip.loop && end <= 0);
                    s.time = stop;
                    if (!clip.loop && end <= 0) playing = "";
                    return;
                }
                // Going down, clip time 0 is the wrap point, so an event there fires as it is reached.
                if (loops < MaxLoopsPerFrame) FireBackward(clip, t, 0, inclusiveEnd: true);
                end += len;
                t = len;
                if (loops >= MaxLoopsPerFrame) end = len - ((len - end) % len);
                if (!isActiveAndEnabled) { s.time = MathF.Max(end, 0); return; }
            }
        }
    }

    // Forward passes fire events in [from, to): a pass through a whole loop fires each event once,
    // and the event at time 0 fires when the clip (re)starts.
    private void FireForward(LegacyAnimationClip clip, float from, float to, bool inclusiveEnd)
    {
        var events = clip.Events; // by index: a foreach over the interface would allocate an enumerator per pass
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time >= from && (e.time < to || (inclusiveEnd && e.time == to))) Fire(e.functionName);
        }
    }

    // Backward passes mirror that: events in (to, from].
    private void FireBackward(LegacyAnimationClip clip, float from, float to, bool inclusiveEnd)
    {
        for (int i = clip.Events.Count - 1; i >= 0; i--)
        {
            var e = clip.Events[i];
            if (e.time <= from && (e.time > to || (inclusiveEnd && e.time == to))) Fire(e.functionName);
        }
    }

    private void Fire(string functionName)
    {
        if (!isActiveAndEnabled) return;
        receivers.Clear();
        receivers.AddRange(gameObject.Components);
        bool found = false;
        foreach (var c in receivers)
        {
            if (c.destroyed) continue;
            var op = c.FindOperation(functionName);
            if (op is null) continue;
            found = true;
            op();
        }
        receivers.Clear();
        if (!found && (reportedMissing ??= new HashSet<string>(StringComparer.Ordinal)).Add(functionName))
            Log.Error($"animation event {functionName} on {gameObject.name} has no receiver");
    }

    private void Apply(LegacyAnimationState s)
    {
        var (pos, rot) = s.clip.Sample(s.time);
        var t = transform;
        t.localPosition = new Vector3(pos.X, pos.Y, t.localPosition.Z);
        t.localRotation = rot;
    }
}
