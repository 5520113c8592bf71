namespace Whirlblade.Engine;

/// <summary>
/// An image the renderer can draw. The engine never touches the GPU: a backend uploads
/// <see cref="Image"/> the first time it sees the texture and keys its copy by <see cref="Id"/>.
/// A texture may be made with its size and a way to paint it: the pixels are then made the first
/// time <see cref="Image"/> is read (a headless run or a replay check, which draws nothing, never
/// pays for them), once, also when asked for from two threads at once.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;
    private readonly Lazy<ImageData> image;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public ImageData Image => image.Value;
    public int Width { get; }
    public int Height { get; }
    /// <summary>True once the pixels exist.</summary>
    public bool IsPainted => image.IsValueCreated;

    public Texture2D(string name, ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Name = name;
        Width = image.Width;
        Height = image.Height;
        this.image = new Lazy<ImageData>(image);
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> texels that <paramref name="paint"/> makes on first use.</summary>
    public Texture2D(string name, int width, int height, Func<ImageData> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        image = new Lazy<ImageData>(() =>
        {
            var made = paint();
            if (made.Width != width || made.Height != height)
                throw new InvalidOperationException($"{name}: painted {made.Width}x{made.Height}, announced {width}x{height}");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}
