using System.Globalization;

namespace Whirlblade.Bench;

/// <summary>
/// The benchmark's output: one line per figure, "bench NAME key=value ... how=..." so that a script
/// can read it, and a line of prose under it for people.
/// </summary>
public static class Report
{
    public static void Line(string name, string figures, string how)
    {
        Console.WriteLine($"bench {name} {figures} how=\"{how}\"");
        Console.Out.Flush();
    }

    public static string F(double v, string format = "0.000") => v.ToString(format, CultureInfo.InvariantCulture);
}
