/*
 * Checks how rows of palette keys become an image, how malformed rows are reported, and how
 * further frames are derived from existing rows.
 */
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Tests.Art;

public class PixelArtTests
{
    /// <summary>
    /// In turn: a row longer than the first, a key the palette lacks, and a space, which does not
    /// count as transparent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "kk", "kkk" }, "row 1")]
    [InlineData(new[] { "kk", "kZ" }, "row 1 column 1")]
    [InlineData(new[] { "k ", "kk" }, "row 0 column 1")]
    public void MalformedRowsFailNamingTheSpriteAndRow(string[] rows, string where)
    {
        var error = Assert.Throws<PixelArtException>(() => PixelArt.Build("BrokenShield", rows, Palette.Game));
        Assert.Contains("BrokenShield", error.Message);
        Assert.Contains(where, error.Message);
    }

    [Fact]
    public void RowsBecomePaletteColoursAndDotIsTransparent()
    {
        var image = PixelArt.Build("Pair", new[] { "k.", "Hy" }, Palette.Game);
        Assert.Equal((0x1b, 0x15, 0x26, 255), Widen(image.GetPixel(0, 0)));
        Assert.Equal(0, image.GetPixel(1, 0).a);
        // The key H is translucent: alpha 160 of 255.
        Assert.Equal(0xa0, image.GetPixel(0, 1).a);
        Assert.Equal((0xf7, 0xd6, 0x4a, 255), Widen(image.GetPixel(1, 1)));
    }

    [Fact]
    public void DerivedFramesKeepTheirShape()
    {
        string[] art = { "ab.", "..c", "d.." };
        Assert.Equal(new[] { ".ba", "c..", "..d" }, PixelArt.FlipX(art));
        Assert.Equal(new[] { "d.a", "..b", ".c." }, PixelArt.Rotate90(art));
        // Bob lowers the upper rows but keeps the last in place, so the row above it is lost;
        // ShiftY moves them all.
        Assert.Equal(new[] { "...", "ab.", "d.." }, PixelArt.Bob(art, 1));
        Assert.Equal(new[] { "..c", "d..", "..." }, PixelArt.ShiftY(art, -1));
        Assert.Equal(new[] { "xb.", "..c", "d.." }, PixelArt.Recolor(art, "ax"));
    }

    /// <summary>
    /// Ints let the expected tuples be plain literals.
    /// </summary>
    private static (int, int, int, int) Widen((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}
