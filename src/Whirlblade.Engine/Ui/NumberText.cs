using System.Globalization;

namespace Whirlblade.Engine;

/// <summary>
/// Texts of whole numbers for displays that are set every frame (gold, score, levels): each number
/// from 0 to 9,999 is formatted once and then shared, so such a display allocates nothing per frame.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;
    private static readonly string?[] small = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        // Two threads may both format a number the first time: they make the same text, so either may stay.
        return small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
