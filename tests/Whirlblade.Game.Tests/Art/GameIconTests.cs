using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Tests.Art;

/// <summary>The icon of the window and the packages, at the sizes the systems ask for.</summary>
public sealed class GameIconTests
{
    private static readonly ImageData Texels = GameArt.Icon(GameArt.IconTexels);

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(1024)]
    public void Every_size_is_the_same_picture_opaque_in_the_middle_clear_in_the_corners(int size)
    {
        var icon = GameArt.Icon(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).a);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).a);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).a);
        // Each pixel is the texel under it (whole texels at a multiple of the grid), or their average below it.
        int texel = Math.Max(1, size / GameArt.IconTexels);
        for (int y = 0; y < size; y += texel)
            for (int x = 0; x < size; x += texel)
            {
                if (size >= GameArt.IconTexels && size % GameArt.IconTexels == 0)
                    Assert.Equal(Texels.GetPixel(x * GameArt.IconTexels / size, y * GameArt.IconTexels / size), icon.GetPixel(x, y));
            }
        if (size == 16)
        {
            var (r, _, _, a) = icon.GetPixel(8, 8);
            var under = new[] { Texels.GetPixel(16, 16), Texels.GetPixel(17, 16), Texels.GetPixel(16, 17), Texels.GetPixel(17, 17) };
            Assert.Equal(under.Sum(p => p.a) / 4, a);
            Assert.InRange(r, under.Min(p => p.r), under.Max(p => p.r));
        }
    }

    [Fact]
    public void The_icon_is_drawn_from_the_game_palette_and_shows_the_knight_and_the_blade()
    {
        var rows = GameArt.IconRows();
        Assert.Equal(GameArt.IconTexels, rows.Length);
        Assert.All(rows, r => Assert.Equal(GameArt.IconTexels, r.Length));
        Assert.All(rows.SelectMany(r => r), key => Assert.True(Palette.Game.Contains(key), $"'{key}' is not in the palette"));
        string all = string.Concat(rows);
        Assert.Contains('R', all); // the knight's plume
        Assert.Contains('y', all); // the sword's gold guard
        Assert.Contains('h', all); // the whirl
    }
}
