namespace Whirlblade.Game.Art;

/// <summary>
/// A grid of palette characters for art that is easier to describe by shapes than by rows
/// (round icons, frames, machines). It ends as rows, so it passes the same checks as drawn art.
/// </summary>
public sealed class PixelCanvas
{
    private readonly char[,] cells;

    public int Width { get; }
    public int Height { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        cells = new char[width, height];
        Fill(0, 0, width, height, '.');
    }

    public char this[int x, int y] => cells[x, y];

    public PixelCanvas Plot(int x, int y, char key)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height) cells[x, y] = key;
        return this;
    }

    public PixelCanvas Fill(int x, int y, int w, int h, char key)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Plot(i, j, key);
        return this;
    }

    public PixelCanvas Frame(int x, int y, int w, int h, char key)
    {
        Fill(x, y, w, 1, key); Fill(x, y + h - 1, w, 1, key);
        Fill(x, y, 1, h, key); Fill(x + w - 1, y, 1, h, key);
        return this;
    }

    /// <summary>An ellipse centred on (cx, cy) in texel-centre coordinates.</summary>
    public PixelCanvas Ellipse(float cx, float cy, float rx, float ry, char key)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) cells[x, y] = key;
            }
        return this;
    }

    public PixelCanvas Disc(float cx, float cy, float r, char key) => Ellipse(cx, cy, r, r, key);

    /// <summary>Draws drawn rows on top; '.' in the rows leaves the canvas as it is.</summary>
    public PixelCanvas Blit(IReadOnlyList<string> rows, int x, int y)
    {
        for (int j = 0; j < rows.Count; j++)
            for (int i = 0; i < rows[j].Length; i++)
                if (rows[j][i] != '.') Plot(x + i, y + j, rows[j][i]);
        return this;
    }

    /// <summary>Surrounds every painted texel with <paramref name="key"/> where it borders transparency.</summary>
    public PixelCanvas Outline(char key)
    {
        var copy = (char[,])cells.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (copy[x, y] != '.') continue;
                bool near = false;
                for (int d = 0; d < 4 && !near; d++)
                {
                    int nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0), ny = y + (d == 2 ? 1 : d == 3 ? -1 : 0);
                    near = nx >= 0 && ny >= 0 && nx < Width && ny < Height && copy[nx, ny] != '.' && copy[nx, ny] != key;
                }
                if (near) cells[x, y] = key;
            }
        return this;
    }

    public string[] ToRows()
    {
        var rows = new string[Height];
        var line = new char[Width];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) line[x] = cells[x, y];
            rows[y] = new string(line);
        }
        return rows;
    }
}
