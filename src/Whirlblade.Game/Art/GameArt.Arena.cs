/*
 * Draws the arena's floor, wall and decoration sprites from rows of text, one character per pixel.
 * BuildArena passes fixed rows, or rows composed on a PixelCanvas, to Add and stores the sprites
 * in the properties, which are null until it has run.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    /// <summary>Dark, low-contrast stone so the characters and pickups stay the brightest things on screen.</summary>
    public IReadOnlyList<Sprite> FloorTiles { get; private set; } = null!;
    public Sprite WallTop { get; private set; } = null!;
    public Sprite WallSide { get; private set; } = null!;
    public IReadOnlyList<Sprite> Decorations { get; private set; } = null!;

    /// <summary>
    /// Two courses of seven rows, each closed by a row of d. The right edge has no joint, so slabs
    /// run on into a tile repeated beside it.
    /// </summary>
    private static readonly string[] FloorA =
    {
        "eeeeeeedeeeeeeee",
        "eKeeeeedeeeeeeee",
        "eeeeeeedeeeeeKee",
        "eeeeeeedeeeeeeee",
        "eeeeeeedeeeeeeee",
        "eeeeeeedeeeeeeee",
        "eeeeeeedeeeeeeee",
        "dddddddddddddddd",
        "eeeedeeeeeeeeeee",
        "eeeedeeeeeeeKeee",
        "eeeedeeeeeeeeeee",
        "eeeedeeeeeeeeeee",
        "eKeedeeeeeeeeeee",
        "eeeedeeeeeeeeeee",
        "eeeedeeeeeeeeeee",
        "dddddddddddddddd",
    };

    /// <summary>
    /// Three courses of five, five and three rows; like FloorA it ends in a row of d, so either can
    /// sit above the other with a joint between.
    /// </summary>
    private static readonly string[] FloorB =
    {
        "eeeeeeeeeeedeeee",
        "eeeeeeeeeeedeeee",
        "eeeKeeeeeeedeeee",
        "eeeeeeeeeeedeeKe",
        "eeeeeeeeeeedeeee",
        "dddddddddddddddd",
        "eeedeeeeeeeeedee",
        "eeedeeeeKeeeedee",
        "eeedeeeeeeeeedee",
        "eeedeeeeeeeeedee",
        "eeedeeeeeeeeedee",
        "dddddddddddddddd",
        "eeeeeeedeeeeeeee",
        "eKeeeeedeeeeeeee",
        "eeeeeeedeeeeeeee",
        "dddddddddddddddd",
    };

    /// <summary>
    /// Marks go onto a fresh canvas, so the shared base tile stays unchanged: (10, 3, 'd') on
    /// FloorA turns the e in column 10 of row 3 into d.
    /// </summary>
    private static string[] WithMarks(string[] tile, params (int x, int y, char key)[] marks)
    {
        var c = new PixelCanvas(16, 16).Blit(tile, 0, 0);
        foreach (var (x, y, key) in marks) c.Plot(x, y, key);
        return c.ToRows();
    }

    private static string[] WallSideRows()
    {
        // Joints fall in columns 7 and 15 here and in 3 and 11 in b, half a brick apart.
        string[] a = { "sssssssksssssssk", "gggggggkgggggggk", "gggggggkgggggggk", "KKKKKKKkKKKKKKKk", "kkkkkkkkkkkkkkkk" };
        string[] b = { "ssskssssssskssss", "gggkgggggggkgggg", "gggkgggggggkgggg", "KKKkKKKKKKKkKKKK", "kkkkkkkkkkkkkkkk" };
        // Three courses of five rows and the closing row make 16, the height of the other tiles.
        return a.Concat(b).Concat(a).Append("dddddddddddddddd").ToArray();
    }

    private static string[] WallTopRows()
    {
        // The base fill must come first, since the edge rows and specks are drawn over it.
        var c = new PixelCanvas(16, 16).Fill(0, 0, 16, 16, 'K');
        c.Fill(0, 0, 16, 1, 'g').Fill(0, 15, 16, 1, 'k');
        foreach (var (x, y) in new[] { (3, 4), (4, 4), (11, 9), (7, 12), (12, 3) }) c.Plot(x, y, 'g');
        foreach (var (x, y) in new[] { (8, 6), (9, 7), (2, 10) }) c.Plot(x, y, 'd');
        return c.ToRows();
    }

    private void BuildArena()
    {
        FloorTiles = new[]
        {
            Add("Floor0", FloorA),
            Add("Floor1", FloorB),
            Add("Floor2", WithMarks(FloorA, (10, 3, 'd'), (11, 4, 'd'), (11, 5, 'd'), (12, 6, 'd'), (2, 10, 'd'), (3, 11, 'd'))),
            Add("Floor3", WithMarks(FloorB, (4, 8, 'G'), (5, 8, 'G'), (5, 9, 'G'), (12, 13, 'G'), (13, 13, 'G'), (0, 2, 'G'))),
        };
        WallTop = Add("WallTop", WallTopRows());
        WallSide = Add("WallSide", WallSideRows());
        // Decorations keep their own sizes (10x10, 8x4 and 8x5), unlike the 16x16 tiles.
        Decorations = new[]
        {
            Add("DecorBones", new[]
            {
                "...kkkk...", "..kwwwwk..", "..kwkwkk..", "..kwwwwk..", "...kwkk...",
                ".kk....kk.", "kwwkkkkwwk", ".kkwwwwkk.", "kwwkkkkwwk", ".kk....kk.",
            }),
            Add("DecorTuft", new[] { "..l...l.", ".lG.l.Gl", ".GlGlGl.", "..GGGG.." }),
            Add("DecorRock", new[] { "..kkkk..", ".kgssgk.", "kgsgggKk", "kgggKKKk", ".kkkkkk." }),
        };
    }
}
