using Whirlblade.Engine;

namespace Whirlblade;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopLauncher
{
    public static int Run(CommandLine options, string dataDir, InputScript? script, TextWriter stderr)
    {
        stderr.WriteLine("whirlblade: cannot open a window: the desktop backend is not part of this build yet; use --headless");
        return 1;
    }
}
