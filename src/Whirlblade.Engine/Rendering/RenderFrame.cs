using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// One sprite (or particle) in the world. Positions and sizes in world units. It holds no reference:
/// the texture is an index into the frame's <see cref="RenderFrame.textures"/>, so a frame's records
/// are plain data the collector never has to trace or clear.
/// </summary>
public struct SpriteDraw
{
    /// <summary>Index into <see cref="RenderFrame.textures"/>.</summary>
    public int texture;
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
    private string? shownText;
    private char[]? chars;
    private int charCount;

    /// <summary>
    /// The text drawn. A number's text may come as characters of its element's buffer instead (see
    /// <see cref="Chars"/>, which makes no string); reading this then makes its string.
    /// </summary>
    public string? text
    {
        readonly get => shownText ?? (chars is null ? null : new string(chars, 0, charCount));
        set
        {
            shownText = value;
            chars = null;
            charCount = 0;
        }
    }

    /// <summary>The characters of <see cref="text"/>, without making a string.</summary>
    public readonly ReadOnlySpan<char> Chars => shownText is not null ? shownText.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Draws the first <paramref name="count"/> characters of <paramref name="buffer"/>, which stay as they are until the frame is drawn.</summary>
    internal void SetChars(char[] buffer, int count)
    {
        shownText = null;
        chars = buffer;
        charCount = count;
    }
    public float fontSize;
    /// <summary>
    /// When above 0, the text grows to <see cref="fontSize"/> only as far as it fits its box (by width,
    /// and by height for several lines), and never gets smaller than this size.
    /// </summary>
    public float fontSizeFloor;
    /// <summary>
    /// Above 0: every text of this group in the frame is drawn at the smallest size any of them fits (a panel's
    /// buttons, a column of labels), so sizes never mix within it.
    /// </summary>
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

/// <summary>
/// The sprite records of one frame, in drawing order. Each record is written once, where it is
/// collected; putting them in order moves only small sort keys and leaves an index of the records.
/// </summary>
public sealed class SpriteList : IReadOnlyList<SpriteDraw>
{
    private SpriteDraw[] records = new SpriteDraw[256];
    private int[] order = new int[256];
    private bool ordered;

    public int Count { get; private set; }

    /// <summary>The record drawn <paramref name="i"/>-th (no copy).</summary>
    public ref readonly SpriteDraw At(int i)
    {
        if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
        return ref records[ordered ? order[i] : i];
    }

    public SpriteDraw this[int i] => At(i);

    internal void Add(in SpriteDraw d, int sequence)
    {
        if (Count == records.Length)
        {
            Array.Resize(ref records, Room.Grown(records.Length, Count + 1));
            Array.Resize(ref order, records.Length);
        }
        records[Count] = d;
        records[Count].sequence = sequence;
        Count++;
        ordered = false;
    }

    /// <summary>Adds a record drawn after every one already in the list (what is drawn over a finished frame).</summary>
    public void Append(in SpriteDraw d)
    {
        bool wasOrdered = ordered;
        Add(d, Count);
        if (!wasOrdered) return;
        order[Count - 1] = Count - 1;
        ordered = true;
    }

    internal void Clear()
    {
        // Room for a frame somewhat fuller than this one, made now rather than in the middle of a frame.
        if (Room.Short(records.Length, Count))
        {
            records = new SpriteDraw[Room.Grown(records.Length, Count)];
            order = new int[records.Length];
        }
        Count = 0;
        ordered = false;
    }

    /// <summary>The records in collection order (what the sort reads).</summary>
    internal ReadOnlySpan<SpriteDraw> Collected => records.AsSpan(0, Count);

    /// <summary>Takes the drawing order: <paramref name="drawn"/>[i] is the collection index of the record drawn i-th.</summary>
    internal void SetOrder(ReadOnlySpan<int> drawn)
    {
        drawn.CopyTo(order);
        ordered = true;
    }

    internal Span<int> OrderBuffer => order.AsSpan(0, Count);

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<SpriteDraw> IEnumerable<SpriteDraw>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(SpriteList list) : IEnumerator<SpriteDraw>
    {
        private int at = -1;
        public readonly SpriteDraw Current => list.At(at);
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++at < list.Count;
        public void Reset() => at = -1;
        public readonly void Dispose() { }
    }
}

/// <summary>Everything one frame draws, in drawing order within each list.</summary>
public sealed class RenderFrame
{
    public CameraView camera;
    /// <summary>The textures the sprite records refer to by index (each once per frame).</summary>
    public readonly List<Texture2D> textures = new();
    public readonly SpriteList floor = new();
    public readonly List<ShadowDraw> shadows = new();
    public readonly SpriteList sprites = new();
    public readonly List<GlowDraw> glows = new();
    /// <summary>Interface pass and canvases, already in drawing order.</summary>
    public readonly List<ScreenDraw> screen = new();
    public int windowWidth, windowHeight;

    /// <summary>
    /// The index of <paramref name="texture"/> in <see cref="textures"/>, added if it is not there yet (for records
    /// added to a finished frame).
    /// </summary>
    public int TextureSlot(Texture2D texture)
    {
        int i = textures.IndexOf(texture);
        if (i >= 0) return i;
        textures.Add(texture);
        return textures.Count - 1;
    }

    /// <summary>The texture of a sprite record of this frame.</summary>
    public Texture2D TextureOf(in SpriteDraw d) => textures[d.texture];

    public void Clear()
    {
        textures.Clear();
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
