using System.Globalization;

namespace Whirlblade.Game.Weapons;

/// <summary>The timed weapons' countdown format: the nearest whole number of seconds, no decimal point.</summary>
public static class CountdownText
{
    public static string Format(float seconds) => seconds.ToString("0", CultureInfo.InvariantCulture);
}
