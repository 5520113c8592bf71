using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

/// <summary>Smooth alpha gradients that rows of palette keys cannot express: light glows and auras.</summary>
public static class SoftShapes
{
    /// <summary>White at the centre fading to transparent at the rim, with a smooth (quadratic) falloff for additive lights.</summary>
    public static ImageData RadialGlow(int size)
    {
        var image = new ImageData(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - c) + Sq(y + 0.5f - c)) / c;
                float a = d >= 1f ? 0f : Sq(1f - d);
                image.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(a * 255));
            }
        return image;
    }

    /// <summary>A faint filled circle with a brighter rim, tinted by <paramref name="colour"/>.</summary>
    public static ImageData Ring(int size, Color colour, float fillAlpha, float rimAlpha, float rimWidth)
    {
        var image = new ImageData(size, size);
        float c = size / 2f;
        byte r = (byte)(colour.r * 255), g = (byte)(colour.g * 255), b = (byte)(colour.b * 255);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - c) + Sq(y + 0.5f - c));
                if (d > c) continue;
                float rim = Math.Clamp(1f - (c - d) / rimWidth, 0f, 1f);
                float a = fillAlpha * (d / c) + (rimAlpha - fillAlpha) * rim * rim;
                image.SetPixel(x, y, r, g, b, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255));
            }
        return image;
    }

    private static float Sq(float v) => v * v;
}
