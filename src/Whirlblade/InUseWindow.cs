using Whirlblade.Engine.Raylib;

namespace Whirlblade;

/// <summary>
/// A second game started on a data folder that another one is using, from the desktop: the player
/// sees why it closes (the message stays a few seconds, or until a key, a click or the window's close).
/// </summary>
internal static class InUseWindow
{
    public const double ShowSeconds = 4;

    public static void Show(CommandLine options, string message)
    {
        var window = RaylibWindow.TryOpen(options.Width ?? RaylibWindow.DefaultWidth, options.Height ?? RaylibWindow.DefaultHeight,
            startFullscreen: false, out _);
        if (window is null) return; // stderr has the message already
        try
        {
            window.ShowMessage(message, "This window closes by itself.", ShowSeconds, options.Frames);
        }
        finally
        {
            window.Close();
        }
    }
}
