/*
 * Keeps a fixed-size picture in one byte array that starts out all zero, thus fully transparent,
 * and is shared with callers through Rgba, so writes there show up in GetPixel.
 */
namespace Whirlblade.Engine;

/// <summary>Raw pixels, 8-bit RGBA, row-major from the top-left corner.</summary>
public sealed class ImageData
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes: r, g, b, a.</summary>
    public byte[] Rgba { get; }

    public ImageData(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        // Four bytes per pixel: in an image 10 wide, (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        // Callers keep x below Width, since x = Width addresses the next row.
        int i = (y * Width + x) * 4;
        Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = a;
    }

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
