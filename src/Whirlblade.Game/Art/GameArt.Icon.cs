using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    /// <summary>The icon's own resolution in texels; every size is drawn from this grid.</summary>
    public const int IconTexels = 32;

    /// <summary>
    /// The game's icon (the window's, the desktop entry's, the Windows and macOS icons): the knight
    /// in the whirl of his sword on a night-purple tile, from the sprites' own rows and palette.
    /// </summary>
    public static string[] IconRows()
    {
        const float cx = 16f, cy = 17.5f;
        var c = new PixelCanvas(IconTexels, IconTexels);
        // The tile: rounded corners, outlined, a lighter floor inside.
        c.Fill(1, 3, 30, 26, 'k').Fill(3, 1, 26, 30, 'k').Fill(2, 2, 28, 28, 'k');
        c.Fill(2, 4, 28, 24, 'p').Fill(4, 2, 24, 28, 'p').Fill(3, 3, 26, 26, 'p');
        c.Ellipse(cx, 26.5f, 9.5f, 2.5f, 'u');
        // The whirl: a ring round the knight, brightest just behind the blade at its top, fading the
        // way the blade came (it turns clockwise: over the top from left to right).
        for (int y = 0; y < IconTexels; y++)
            for (int x = 0; x < IconTexels; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < 11.2f || r > 13.4f) continue;
                // Degrees behind the blade's tip, counted against the turn (0 at the top, growing leftward).
                float behind = (MathF.Atan2(-dx, -dy) * 180f / MathF.PI + 360f) % 360f;
                char key = behind < 70f ? 'h' : behind < 150f ? 'P' : behind < 230f ? 'U' : '.';
                if (key != '.') c.Plot(x, y, key);
            }
        // The blade at the top of the whirl, pointing the way it turns.
        var sword = Blade(9, "kyyyyyyk", "bb", 3, "yy");
        int side = sword.Length;
        var square = sword.Select(r => r.PadLeft((side + r.Length) / 2, '.').PadRight(side, '.')).ToArray();
        c.Blit(PixelArt.Rotate90(square), 9, -4);
        // The knight in the middle, standing on his shadow.
        c.Blit(PixelArt.Stack(KnightBody, LegsIn('s', 'g')[0]), 8, 11);
        return c.ToRows();
    }

    /// <summary>The icon at <paramref name="size"/> pixels square: whole texels when it is a multiple of the grid, averaged below it.</summary>
    public static ImageData Icon(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs a positive size");
        var art = PixelArt.Build("Icon", IconRows(), Palette.Game);
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The texels under this pixel's square (one, or several when smaller than the grid).
                int x0 = x * IconTexels / size, x1 = Math.Max(x0 + 1, (x + 1) * IconTexels / size);
                int y0 = y * IconTexels / size, y1 = Math.Max(y0 + 1, (y + 1) * IconTexels / size);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int ty = y0; ty < y1; ty++)
                    for (int tx = x0; tx < x1; tx++)
                    {
                        var (pr, pg, pb, pa) = art.GetPixel(tx, ty);
                        r += pr * pa; g += pg * pa; b += pb * pa; a += pa; n++;
                    }
                if (a == 0) continue;
                image.SetPixel(x, y, (byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / n));
            }
        return image;
    }
}
