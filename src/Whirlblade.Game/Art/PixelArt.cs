using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

/// <summary>
/// Pixel art as rows of palette characters, one character per texel, '.' transparent.
/// Frames are plain string arrays so that derived frames (flipped, recoloured, bobbed) are data in, data out.
/// </summary>
public static class PixelArt
{
    public static ImageData Build(string name, IReadOnlyList<string> rows, Palette palette)
    {
        CheckShape(name, rows);
        int width = rows[0].Length;
        var image = new ImageData(width, rows.Count);
        for (int y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            for (int x = 0; x < width; x++)
            {
                char key = row[x];
                if (!palette.Contains(key))
                    throw new PixelArtException($"sprite '{name}' row {y} column {x} uses '{key}', which is not in the palette: \"{row}\"");
                var (r, g, b, a) = palette.Bytes(key);
                image.SetPixel(x, y, r, g, b, a);
            }
        }
        return image;
    }

    /// <summary>Throws <see cref="PixelArtException"/> unless the rows form a non-empty rectangle.</summary>
    public static void CheckShape(string name, IReadOnlyList<string> rows)
    {
        if (rows.Count == 0 || rows[0].Length == 0) throw new PixelArtException($"sprite '{name}' has no pixels");
        int width = rows[0].Length;
        for (int y = 1; y < rows.Count; y++)
            if (rows[y].Length != width)
                throw new PixelArtException($"sprite '{name}' row {y} is {rows[y].Length} wide, row 0 is {width}: \"{rows[y]}\"");
    }

    public static string[] FlipX(IReadOnlyList<string> rows) =>
        rows.Select(r => new string(r.Reverse().ToArray())).ToArray();

    /// <summary>Turns the art a quarter turn clockwise (the grid must be square).</summary>
    public static string[] Rotate90(IReadOnlyList<string> rows)
    {
        int n = rows.Count;
        var result = new char[n][];
        for (int y = 0; y < n; y++)
        {
            result[y] = new char[n];
            for (int x = 0; x < n; x++) result[y][x] = rows[n - 1 - x][y];
        }
        return result.Select(r => new string(r)).ToArray();
    }

    /// <summary>Replaces palette keys, e.g. "kp" turns every 'k' into 'p'.</summary>
    public static string[] Recolor(IReadOnlyList<string> rows, params string[] pairs)
    {
        var map = pairs.ToDictionary(p => p[0], p => p[1]);
        return rows.Select(r => new string(r.Select(c => map.GetValueOrDefault(c, c)).ToArray())).ToArray();
    }

    /// <summary>A breathing / footfall bob: the row <paramref name="dropRow"/> goes, everything above moves down one.</summary>
    public static string[] Bob(IReadOnlyList<string> rows, int dropRow)
    {
        var list = rows.ToList();
        list.RemoveAt(dropRow);
        list.Insert(0, new string('.', rows[0].Length));
        return list.ToArray();
    }

    /// <summary>Moves the art up (negative) or down (positive), filling with transparency.</summary>
    public static string[] ShiftY(IReadOnlyList<string> rows, int dy)
    {
        var blank = new string('.', rows[0].Length);
        return Enumerable.Range(0, rows.Count)
            .Select(y => y - dy >= 0 && y - dy < rows.Count ? rows[y - dy] : blank).ToArray();
    }

    /// <summary>Rows <paramref name="top"/> followed by <paramref name="bottom"/>.</summary>
    public static string[] Stack(IReadOnlyList<string> top, IReadOnlyList<string> bottom) => top.Concat(bottom).ToArray();

    public static string[] Repeat(string row, int count) => Enumerable.Repeat(row, count).ToArray();
}
