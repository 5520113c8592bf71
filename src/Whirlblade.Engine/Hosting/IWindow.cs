namespace Whirlblade.Engine;

/// <summary>The window (or the headless stand-in): its size in pixels and full-screen state.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }
    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
    /// <summary>Puts <paramref name="text"/> on the system's clipboard.</summary>
    void SetClipboardText(string text);
}

/// <summary>A window of a fixed size that exists only in memory (headless runs and tests).</summary>
public sealed class FixedWindow(int width, int height) : IWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool IsFullscreen { get; private set; }
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
    /// <summary>What was last put on the clipboard (null: nothing yet).</summary>
    public string? ClipboardText { get; private set; }
    public void SetClipboardText(string text) => ClipboardText = text;
}

/// <summary>Window size reads for components, and the full-screen switch.</summary>
public sealed class Screen
{
    private readonly GameEngine engine;
    internal Screen(GameEngine engine) => this.engine = engine;

    public int width => Math.Max(1, engine.Window.Width);
    public int height => Math.Max(1, engine.Window.Height);

    /// <summary>Puts <paramref name="text"/> on the system's clipboard (headless: the window's memory).</summary>
    public void CopyToClipboard(string text) => engine.Window.SetClipboardText(text);

    public bool fullScreen
    {
        get => engine.Window.IsFullscreen;
        set => engine.Window.SetFullscreen(value);
    }
}
