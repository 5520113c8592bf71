namespace Whirlblade.Engine;

/// <summary>A flip-book clip: frames shown one after another at <see cref="FramesPerSecond"/>.</summary>
public sealed class SpriteAnimation
{
    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }

    public SpriteAnimation(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException($"animation '{name}' has no frames", nameof(frames));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public float Duration => Frames.Count / FramesPerSecond;

    /// <summary>The frame shown <paramref name="time"/> seconds after the clip started.</summary>
    public Sprite FrameAt(float time)
    {
        int i = (int)MathF.Floor(time * FramesPerSecond);
        if (Loop) i = ((i % Frames.Count) + Frames.Count) % Frames.Count;
        else i = Math.Clamp(i, 0, Frames.Count - 1);
        return Frames[i];
    }
}

/// <summary>
/// A set of named animation states for an animation state machine. A character skin is one set;
/// replacing the set keeps the state that is playing.
/// </summary>
public sealed class AnimationSet
{
    private readonly Dictionary<string, SpriteAnimation> states = new(StringComparer.Ordinal);

    public string Name { get; }

    public AnimationSet(string name, params SpriteAnimation[] animations)
    {
        Name = name;
        foreach (var a in animations) states[a.Name] = a;
    }

    public AnimationSet Add(SpriteAnimation animation)
    {
        states[animation.Name] = animation;
        return this;
    }

    public SpriteAnimation? Find(string state) => states.GetValueOrDefault(state);
    public IEnumerable<string> StateNames => states.Keys;

    public override string ToString() => $"AnimationSet({Name})";
}
