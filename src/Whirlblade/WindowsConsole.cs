using System.Runtime.InteropServices;

namespace Whirlblade;

/// <summary>
/// The Windows build is a window program, so a double-click opens no console beside the game; started
/// from a terminal, it writes its lines (--version, --help, its messages) into that terminal all the same.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Before the first use of the console: joins the console of the program that started this one, if it has one.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
