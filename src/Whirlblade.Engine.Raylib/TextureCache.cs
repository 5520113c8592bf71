using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

/// <summary>GPU copies of the engine's textures, uploaded the first time each is drawn.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, RTexture> uploaded = new();

    public RTexture Get(Texture2D texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var t)) return t;
        t = Upload(texture.Image);
        uploaded[texture.Id] = t;
        return t;
    }

    public static unsafe RTexture Upload(ImageData image)
    {
        fixed (byte* pixels = image.Rgba)
        {
            var img = new RImage
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = RL.LoadTextureFromImage(img); // copies the pixels to the GPU; the array stays ours
            RL.SetTextureFilter(t, TextureFilter.Point);
            RL.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    public void Dispose()
    {
        foreach (var t in uploaded.Values) RL.UnloadTexture(t);
        uploaded.Clear();
    }
}
