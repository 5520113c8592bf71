using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

public sealed partial class RaylibWindow
{
    /// <summary>
    /// Shows <paramref name="message"/> centred, <paramref name="note"/> smaller beneath it, until the window's
    /// close, a key or a click (from the second frame on), <paramref name="seconds"/> or <paramref name="maxFrames"/> frames.
    /// </summary>
    public void ShowMessage(string message, string note, double seconds, int? maxFrames)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; !ShouldClose && clock.Elapsed.TotalSeconds < seconds && (maxFrames is null || frame < maxFrames); frame++)
        {
            if (frame > 0 && (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left))) break;
            RL.BeginDrawing();
            RL.ClearBackground(new RColor(24, 20, 37, 255));
            int size = Math.Max(20, Height / 24);
            RL.DrawText(message, (Width - RL.MeasureText(message, size)) / 2, Height / 2 - size, size, RColor.RayWhite);
            int small = size * 2 / 3;
            RL.DrawText(note, (Width - RL.MeasureText(note, small)) / 2, Height / 2 + size / 2, small, RColor.LightGray);
            RL.EndDrawing();
        }
    }
}
