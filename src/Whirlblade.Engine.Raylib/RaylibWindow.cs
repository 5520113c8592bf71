using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The desktop window: resizable, vsynced, switchable to full screen (borderless, covering the
/// monitor) and back. Escape belongs to the game, so raylib's own exit key is switched off.
/// </summary>
public sealed partial class RaylibWindow : IWindow
{
    public const string Title = "Whirlblade";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const int MinWidth = 320, MinHeight = 180;

    private bool fullscreen;
    private string? captureDir;
    private int windowedWidth, windowedHeight;

    private RaylibWindow(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    /// <summary>
    /// Opens the window, or returns why it cannot be opened. raylib takes the whole process down
    /// when it cannot reach a display, so the display is asked first.
    /// </summary>
    public static RaylibWindow? TryOpen(int width, int height, bool startFullscreen, out string? error)
    {
        error = MissingDisplay(out var probe);
        if (error is not null) return null;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        string captureDir;
        using (probe) captureDir = OpenInCaptureFolder(width, height); // the probe's connection closes once the window has its own
        if (!RL.IsWindowReady())
        {
            TryDelete(captureDir);
            error = "the display refused to create a window";
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        var w = new RaylibWindow(width, height) { captureDir = captureDir };
        if (startFullscreen) w.SetFullscreen(true);
        return w;
    }

    internal static string? MissingDisplay(out X11Probe.Held? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window goes through X11; a Wayland desktop provides it through XWayland and DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; a Wayland desktop needs XWayland)";
        }
        return X11Probe.Connect(display, out probe);
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool IsFullscreen => fullscreen;

    public bool ShouldClose => RL.WindowShouldClose();
    public bool IsFocused => RL.IsWindowFocused();
    public bool IsMinimized => RL.IsWindowMinimized();

    public void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        if (on)
        {
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
        }
        // Borderless full screen keeps the desktop's video mode, so switching is instant and alt-tab safe.
        RL.ToggleBorderlessWindowed();
        fullscreen = on;
        if (!on) RL.SetWindowSize(windowedWidth, windowedHeight);
    }

    /// <summary>Paces the frames at this many a second (0: as fast as the window goes; vsync may still hold it).</summary>
    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Takes the window off the screen at once (the game may still be finishing its last work, such as a leaderboard upload).</summary>
    public void Hide() => RL.SetWindowState(ConfigFlags.HiddenWindow);

    /// <summary>The window's icon (the title bar's, the task bar's): RGBA pixels, copied by the window system.</summary>
    public unsafe void SetIcon(ImageData icon)
    {
        fixed (byte* pixels = icon.Rgba)
        {
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    public void Close()
    {
        RL.CloseWindow();
        if (captureDir is not null) TryDelete(captureDir);
    }

    /// <summary>
    /// raylib answers F12 with its own numbered screenshots, written to the working folder of the
    /// moment the window opened and overwritten by the next run. The game saves its own (dated, in the
    /// data folder), so the window is opened from a private scratch folder that is removed at the end.
    /// </summary>
    private static string OpenInCaptureFolder(int width, int height)
    {
        SweepAbandonedCaptureFolders();
        // A fresh folder of our own (random name, private): nothing else can be overwritten through it.
        string scratch = Directory.CreateTempSubdirectory($"{CapturePrefix}{Environment.ProcessId}-").FullName;
        string previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(scratch);
        try
        {
            RL.InitWindow(width, height, Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
        return scratch;
    }

    private const string CapturePrefix = "whirlblade-window-";

    /// <summary>Scratch folders of runs that ended without closing their window (killed, crashed).</summary>
    private static void SweepAbandonedCaptureFolders()
    {
        IEnumerable<string> dirs;
        try
        {
            dirs = Directory.EnumerateDirectories(Path.GetTempPath(), CapturePrefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var dir in dirs)
        {
            var rest = Path.GetFileName(dir)[CapturePrefix.Length..];
            int dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture,
                out int pid)) continue;
            if (pid == Environment.ProcessId || ProcessAlive(pid)) continue;
            TryDelete(dir);
        }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only raylib's stray captures live there; the temp folder's owner may clear it later.
        }
    }
}
