namespace Whirlblade.Engine;

/// <summary>The window (or the headless stand-in): its size in pixels and full-screen state.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }
    bool IsFullscreen { get; }
    void SetFullscreen(bool fullscreen);
}

/// <summary>A window of a fixed size that exists only in memory (headless runs and tests).</summary>
public sealed class FixedWindow(int width, int height) : IWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool IsFullscreen { get; private set; }
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
}

/// <summary>Window size reads for components, and the full-screen switch.</summary>
public sealed class Screen
{
    private readonly GameEngine engine;
    internal Screen(GameEngine engine) => this.engine = engine;

    public int width => Math.Max(1, engine.Window.Width);
    public int height => Math.Max(1, engine.Window.Height);

    public bool fullScreen
    {
        get => engine.Window.IsFullscreen;
        set => engine.Window.SetFullscreen(value);
    }
}
