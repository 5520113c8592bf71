using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>One sprite (or particle) in the world. Positions and sizes in world units.</summary>
public struct SpriteDraw
{
    public Texture2D texture;
    public RectInt source;
    /// <summary>World position of the sprite's pivot.</summary>
    public Vector2 position;
    /// <summary>Drawn size in world units (already scaled).</summary>
    public Vector2 size;
    /// <summary>Pivot inside the sprite, 0..1 from the bottom-left.</summary>
    public Vector2 pivot;
    /// <summary>Degrees counter-clockwise.</summary>
    public float rotation;
    public bool flipX, flipY;
    public Color tint;
    public bool additive;
    internal int layer, order;
    internal float sortY;
    internal int sequence;
}

/// <summary>A soft additive light around a point (2D point light).</summary>
public struct GlowDraw
{
    public Vector2 position;
    public float radius;
    public Color color;
    public float intensity;
}

/// <summary>A soft shadow ellipse on the floor under an object.</summary>
public struct ShadowDraw
{
    public Vector2 position;
    public Vector2 size;
    public float alpha;
}

public enum ScreenDrawKind { Rect, Sprite, Text, Texture }
public enum TextAlign { Left, Center, Right }

/// <summary>
/// Something drawn in window pixels, origin top-left, y down: interface boxes, images (with a fill
/// amount and an optional nine-slice border), texts. <see cref="rotation"/> turns it about <see cref="pivot"/>.
/// </summary>
public struct ScreenDraw
{
    public ScreenDrawKind kind;
    public float x, y, width, height;
    public Color color;
    public Sprite? sprite;
    public Texture2D? texture;
    /// <summary>0..1 of the width shown, from the left (images with a horizontal fill).</summary>
    public float fill;
    /// <summary>Texels of the sprite's border kept unscaled (nine-slice); 0 stretches the whole sprite.</summary>
    public int sliceBorder;
    /// <summary>Screen pixels one texel of the nine-slice border takes.</summary>
    public float sliceScale;
    public string? text;
    public float fontSize;
    /// <summary>
    /// When above 0, the text grows to <see cref="fontSize"/> only as far as it fits its box (by width,
    /// and by height for several lines), and never gets smaller than this size.
    /// </summary>
    public float fontSizeFloor;
    /// <summary>Above 0: every text of this group in the frame is drawn at the smallest size any of them fits (a panel's buttons, a column of labels), so sizes never mix within it.</summary>
    public int sizeGroup;
    public TextAlign align;
    public bool outline;
    public float rotation;
    public Vector2 pivot;
}

/// <summary>The camera's view of the world for one frame.</summary>
public struct CameraView
{
    public Vector2 center;
    public float orthographicSize;
    public Color background;
    public int virtualWidth, virtualHeight;
    public float ViewHeight => orthographicSize * 2f;
    public float ViewWidth => orthographicSize * 2f * virtualWidth / virtualHeight;
}

/// <summary>Everything one frame draws, in drawing order within each list.</summary>
public sealed class RenderFrame
{
    public CameraView camera;
    public readonly List<SpriteDraw> floor = new();
    public readonly List<ShadowDraw> shadows = new();
    public readonly List<SpriteDraw> sprites = new();
    public readonly List<GlowDraw> glows = new();
    /// <summary>Interface pass and canvases, already in drawing order.</summary>
    public readonly List<ScreenDraw> screen = new();
    public int windowWidth, windowHeight;

    public void Clear()
    {
        floor.Clear();
        shadows.Clear();
        sprites.Clear();
        glows.Clear();
        screen.Clear();
    }
}

/// <summary>Draws a <see cref="RenderFrame"/> (a window backend), or nothing (headless).</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}

public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }
    public RenderFrame? LastFrame { get; private set; }
    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastFrame = frame;
    }
}

/// <summary>Where the fixed-resolution world lands in the window: integer scaling where it fits, letterboxed.</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height, float Scale)
{
    public static Viewport Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        float s = MathF.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        if (s >= 1f) s = MathF.Floor(s); // whole texels stay crisp; the rest is letterbox
        float w = virtualWidth * s, h = virtualHeight * s;
        return new Viewport(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), w, h, s);
    }
}
