namespace Whirlblade.Engine;

/// <summary>
/// A kept reference to a scene object or component that stays absent once that object is destroyed,
/// even after the engine has given its body to a new copy of the same template. A plain field of an
/// engine type reads as <c>null</c> only until the body is reused; a field that keeps a copy of a
/// template across frames (a registry entry, a target, the last effect spawned) holds one of these.
/// </summary>
/// <remarks>
/// Assign an object to it (<c>target = enemy;</c>) and read it with <see cref="Target"/> or the
/// conversion back (<c>Enemy? e = target;</c>); compare it with <c>== null</c> like the object itself.
/// Template copies share a handle's value with the template (it is not mapped into the copy), so
/// builders wire references inside a template with plain fields.
/// </remarks>
public readonly struct ObjectHandle<T> : IEquatable<ObjectHandle<T>> where T : EngineObject
{
    private readonly T? target;
    private readonly int generation;

    public ObjectHandle(T? target)
    {
        this.target = target;
        generation = target is null ? 0 : target.generation;
    }

    /// <summary>The object, while the life this handle was taken in lasts; else null.</summary>
    public T? Target => target is not null && !target.destroyed && target.generation == generation ? target : null;

    /// <summary>Whether the object this handle was taken of still lives (its body not destroyed, nor reused since).</summary>
    public bool IsLive => Target is not null;

    /// <summary>Whether this handle was taken of <paramref name="o"/> in its current life.</summary>
    public bool Is(T? o) => o is not null && ReferenceEquals(target, o) && o.generation == generation && !o.destroyed;

    public static implicit operator ObjectHandle<T>(T? target) => new(target);
    public static implicit operator T?(ObjectHandle<T> handle) => handle.Target;

    public static bool operator ==(ObjectHandle<T> a, ObjectHandle<T> b) => a.Equals(b);
    public static bool operator !=(ObjectHandle<T> a, ObjectHandle<T> b) => !a.Equals(b);

    /// <summary>Two handles are equal when both are absent, or both hold the same life of the same object.</summary>
    public bool Equals(ObjectHandle<T> other)
    {
        var mine = Target;
        var theirs = other.Target;
        return mine is null ? theirs is null : ReferenceEquals(mine, theirs);
    }

    public override bool Equals(object? obj) => obj is ObjectHandle<T> h ? Equals(h) : obj is null && Target is null;
    public override int GetHashCode() => Target is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;
    public override string ToString() => Target?.ToString() ?? "null";

    /// <summary>
    /// Handles as keys: equal when taken of the same life of the same object, whether or not that life
    /// has ended since (the equality above changes when an object dies; a key must not).
    /// </summary>
    public static IEqualityComparer<ObjectHandle<T>> ByLife { get; } = new LifeComparer();

    private sealed class LifeComparer : IEqualityComparer<ObjectHandle<T>>
    {
        public bool Equals(ObjectHandle<T> a, ObjectHandle<T> b) => ReferenceEquals(a.target, b.target) && a.generation == b.generation;

        public int GetHashCode(ObjectHandle<T> h) =>
            h.target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(h.target) * 31 + h.generation;
    }
}
