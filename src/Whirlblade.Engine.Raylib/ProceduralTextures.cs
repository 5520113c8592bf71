using RTexture = Raylib_cs.Texture2D;

namespace Whirlblade.Engine.Raylib;

/// <summary>Soft round textures for glows and shadows: white with alpha falling off from the centre.</summary>
internal static class ProceduralTextures
{
    /// <summary>Alpha (1 - r)^falloff: bright core, long soft tail (lights).</summary>
    public static RTexture Radial(int size, float falloff) =>
        TextureCache.Upload(Make(size, r => MathF.Pow(1f - r, falloff)));

    /// <summary>A solid disc whose outer third fades out (shadows on the floor).</summary>
    public static RTexture SoftDisc(int size) =>
        TextureCache.Upload(Make(size, r => r < 0.6f ? 1f : 1f - (r - 0.6f) / 0.4f));

    private static ImageData Make(int size, Func<float, float> alphaAtRadius)
    {
        var img = new ImageData(size, size);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                float a = r >= 1f ? 0f : Math.Clamp(alphaAtRadius(r), 0f, 1f);
                img.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        return img;
    }
}
