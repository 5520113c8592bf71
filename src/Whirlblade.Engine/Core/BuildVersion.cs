using System.Reflection;

namespace Whirlblade.Engine;

/// <summary>
/// The version of this build, from its one source (WhirlbladeVersion in Directory.Build.props, plus
/// the commit): every assembly built here carries the same, so the game, the server, the packages'
/// names and the replays' header all say the same thing.
/// </summary>
public static class BuildVersion
{
    /// <summary>"0.1.0+0123456789": the version and the commit it was built from.</summary>
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>What <c>--version</c> prints, the log's first line and the title screen's corner show.</summary>
    public static string Line => "whirlblade " + Text;
}
