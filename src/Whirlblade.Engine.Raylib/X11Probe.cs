using System.Runtime.InteropServices;

namespace Whirlblade.Engine.Raylib;

/// <summary>
/// Asks the X server whether it takes a connection. raylib draws through X11 here, and a window it
/// cannot open takes the whole process down, so the program asks first and can say why.
/// </summary>
internal static class X11Probe
{
    /// <summary>Null when a connection to <paramref name="display"/> works, else why not.</summary>
    public static unsafe string? CannotConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 library lacks XOpenDisplay";
            var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            IntPtr connection = xOpen(null); // null: the display named by DISPLAY
            if (connection == IntPtr.Zero) return $"the X display '{display}' does not answer";
            xClose(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
