using System.Runtime.CompilerServices;

namespace Whirlblade.Engine;

/// <summary>
/// Base of everything that lives in a scene. Once the engine has destroyed it (at the end of the frame
/// in which destruction was asked for), it compares equal to <c>null</c>: every reference that still
/// points at it reads as absent. Test engine objects with <c>== null</c> / <c>!= null</c> (or
/// <see cref="IsAlive"/>), never with <c>is null</c> or <c>?.</c>, which bypass the comparison.
/// A copy of a template is made in the storage of a destroyed copy of the same template where one
/// is free, so a plain reference to a copy reads as absent only until then: a component that keeps a
/// copy across frames keeps an <see cref="ObjectHandle{T}"/>, which reads as absent for ever.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>
    /// Which life of this body is running. The copy of a template reuses the body of a destroyed copy
    /// (see <see cref="GameEngine.Instantiate(GameObject)"/>); each reuse counts this up, so an
    /// <see cref="ObjectHandle{T}"/> taken in an earlier life reads as absent.
    /// </summary>
    internal int generation;

    /// <summary>True until the engine has carried out the destruction of this object.</summary>
    public bool IsAlive => !destroyed;

    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.destroyed;
        bool bAbsent = b is null || b.destroyed;
        if (aAbsent || bAbsent) return aAbsent == bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
