using System.Globalization;

namespace Whirlblade.Engine;

/// <summary>
/// Texts of whole numbers for displays that are set every frame (gold, score, levels): the numbers
/// from 0 to 9,999 are formatted 500 at a time, when the first of them is shown, and then shared, so
/// such a display allocates nothing per frame, nor at each new number.
/// </summary>
public static class NumberText
{
    private static readonly TextTable table = new(10_000, 500, static v => v.ToString(CultureInfo.InvariantCulture));

    public static string Of(int value) => table.Of(value);

    /// <summary>Whether <see cref="Of"/> hands out a shared text for <paramref name="value"/> (else it makes a new string each time).</summary>
    public static bool Shares(int value) => table.Holds(value);
}
