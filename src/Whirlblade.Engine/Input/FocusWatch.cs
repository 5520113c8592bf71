namespace Whirlblade.Engine;

/// <summary>
/// Notices the window losing the player's attention: focus going away or the window being minimised.
/// Only changes count, so a window that never had focus (a virtual display) does not pause at start.
/// </summary>
public sealed class FocusWatch(bool focused, bool minimized)
{
    private bool focused = focused, minimized = minimized;

    public bool WasFocused => focused;
    public bool WasMinimized => minimized;

    /// <summary>True on the frame the window loses focus or is minimised.</summary>
    public bool Lost(bool focusedNow, bool minimizedNow)
    {
        bool lost = (focused && !focusedNow) || (!minimized && minimizedNow);
        focused = focusedNow;
        minimized = minimizedNow;
        return lost;
    }
}
