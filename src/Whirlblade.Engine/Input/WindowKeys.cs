namespace Whirlblade.Engine;

/// <summary>
/// The keys the desktop window keeps for itself: F11 switches full screen (Alt+Enter too), F12 saves a
/// screenshot. They are never bound to an action.
/// </summary>
public static class WindowKeys
{
    public const Key FullScreen = Key.F11;
    public const Key Screenshot = Key.F12;

    public static bool IsReserved(Key key) => key is FullScreen or Screenshot;
}
