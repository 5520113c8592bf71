namespace Whirlblade.Engine;

/// <summary>
/// Sizes of the engine's reusable per-frame arrays. One is grown as soon as what it must hold passes
/// four fifths of its length, to half as much again as that (or twice its length): a count that wanders
/// about a level it has reached never comes to the end of its array, so steady play grows none of them;
/// only a new level a quarter above every earlier one does. A scene's first frames, as it fills up,
/// make the growth.
/// </summary>
internal static class Room
{
    /// <summary>Whether an array of <paramref name="length"/> has too little room left for <paramref name="needed"/>.</summary>
    internal static bool Short(int length, int needed) => length < needed + needed / 4;

    /// <summary>The length to grow an array of <paramref name="length"/> to, for <paramref name="needed"/>.</summary>
    internal static int Grown(int length, int needed) => Math.Max(length * 2, needed + needed / 2);
}
