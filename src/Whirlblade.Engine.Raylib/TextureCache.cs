using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

/// <summary>Where an engine texture lives on the GPU: a page and the texel offset of its top-left corner.</summary>
internal readonly record struct PlacedTexture(RTexture Page, int X, int Y);

/// <summary>
/// GPU copies of the engine's textures, uploaded the first time each is drawn. Small ones are packed
/// into shared atlas pages so that a frame of many different sprites (floor tile variants, effects)
/// stays a handful of draw calls instead of one per texture change.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int PageSize = 2048;
    /// <summary>Textures larger than this on either side get their own GPU texture.</summary>
    private const int MaxPacked = 256;
    /// <summary>Empty texels around each packed texture, so rotated or scaled sprites never sample a neighbour.</summary>
    private const int Padding = 2;

    private readonly Dictionary<int, PlacedTexture> placed = new();
    private readonly List<RTexture> owned = new();
    private RTexture page;
    private int shelfX, shelfY, shelfHeight;

    public PlacedTexture Get(Texture2D texture)
    {
        if (placed.TryGetValue(texture.Id, out var p)) return p;
        p = texture.Width > MaxPacked || texture.Height > MaxPacked ? Alone(texture.Image) : Pack(texture.Image);
        placed[texture.Id] = p;
        return p;
    }

    private PlacedTexture Alone(ImageData image)
    {
        var t = Upload(image);
        owned.Add(t);
        return new PlacedTexture(t, 0, 0);
    }

    private PlacedTexture Pack(ImageData image)
    {
        int w = image.Width + Padding, h = image.Height + Padding;
        if (page.Id == 0 || shelfX + w > PageSize) { shelfX = Padding; shelfY += shelfHeight; shelfHeight = 0; }
        if (page.Id == 0 || shelfY + h > PageSize) NewPage();
        var at = new PlacedTexture(page, shelfX, shelfY);
        RL.UpdateTextureRec(page, new Rectangle(shelfX, shelfY, image.Width, image.Height), image.Rgba);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return at;
    }

    private void NewPage()
    {
        var blank = RL.GenImageColor(PageSize, PageSize, Raylib_cs.Color.Blank);
        page = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.SetTextureFilter(page, TextureFilter.Point);
        RL.SetTextureWrap(page, TextureWrap.Clamp);
        owned.Add(page);
        shelfX = shelfY = Padding;
        shelfHeight = 0;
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
        foreach (var t in owned) RL.UnloadTexture(t);
        owned.Clear();
        placed.Clear();
        page = default;
    }
}
