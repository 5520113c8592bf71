namespace Whirlblade.Engine;

/// <summary>
/// An image the renderer can draw. The engine never touches the GPU: a backend uploads
/// <see cref="Image"/> the first time it sees the texture and keys its copy by <see cref="Id"/>.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public ImageData Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public Texture2D(string name, ImageData image)
    {
        Name = name;
        Image = image;
    }

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}
