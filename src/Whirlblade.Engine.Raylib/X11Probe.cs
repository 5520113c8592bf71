using System.Runtime.InteropServices;

namespace Whirlblade.Engine.Raylib;

/// <summary>
/// Asks the X server whether it takes a connection. raylib draws through X11 here, and a window it
/// cannot open takes the whole process down, so the program asks first and can say why. The asking
/// connection is kept until the window is open: an X server with no other client (a bare virtual
/// display) resets when its last client leaves and refuses connections while it does, which a fast
/// start would otherwise run into.
/// </summary>
internal static class X11Probe
{
    /// <summary>Null when a connection to <paramref name="display"/> works (it stays open in <paramref name="held"/>), else why not.</summary>
    public static unsafe string? Connect(string display, out Held? held)
    {
        held = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return "the X11 library lacks XOpenDisplay";
        }
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
        IntPtr connection = xOpen(null); // null: the display named by DISPLAY
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return $"the X display '{display}' does not answer";
        }
        held = new Held(lib, close, connection);
        return null;
    }

    /// <summary>An open connection of the probe; disposing closes it.</summary>
    internal sealed class Held(IntPtr lib, IntPtr close, IntPtr connection) : IDisposable
    {
        private bool closed;

        public unsafe void Dispose()
        {
            if (closed) return;
            closed = true;
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            NativeLibrary.Free(lib);
        }
    }
}
