using System.Diagnostics;
using Raylib_cs;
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
            var clock = Stopwatch.StartNew();
            int frame = 0;
            while (!window.ShouldClose && clock.Elapsed.TotalSeconds < ShowSeconds && (options.Frames is null || frame < options.Frames))
            {
                if (frame > 0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 20, 37, 255));
                int size = Math.Max(20, window.Height / 24);
                int width = Raylib.MeasureText(message, size);
                Raylib.DrawText(message, (window.Width - width) / 2, window.Height / 2 - size, size, Color.RayWhite);
                const string closing = "This window closes by itself.";
                int small = size * 2 / 3;
                Raylib.DrawText(closing, (window.Width - Raylib.MeasureText(closing, small)) / 2, window.Height / 2 + size / 2, small, Color.LightGray);
                Raylib.EndDrawing();
                frame++;
            }
        }
        finally
        {
            window.Close();
        }
    }
}
