using System.Numerics;

namespace Whirlblade.Game.Economy;

/// <summary>
/// Where the cards of a shop screen go, from how many there are: left to right, then row by row, the
/// grid centred on the screen. A screen has its preferred number of columns and at most so many rows;
/// more cards than those hold take more columns, each card narrowed so that the grid keeps its width.
/// Offsets are of each card's centre from the screen's centre, reference pixels, y downwards.
/// </summary>
public readonly record struct ShopCardGrid(int Columns, int Rows, Vector2 CardSize, Vector2 Pitch, float CentreY)
{
    /// <param name="count">the number of cards</param>
    /// <param name="cardSize">a card's size at the preferred number of columns</param>
    /// <param name="gap">the space between two cards side by side and between two rows</param>
    public static ShopCardGrid For(int count, Vector2 cardSize, Vector2 gap, int preferredColumns, int maxRows, float centreY)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        int columns = Math.Min(count, Math.Max(preferredColumns, (count + maxRows - 1) / maxRows));
        int rows = (count + columns - 1) / columns;
        float width = preferredColumns * cardSize.X + (preferredColumns - 1) * gap.X;
        float cardWidth = Math.Min(cardSize.X, (width - (columns - 1) * gap.X) / columns);
        var size = new Vector2(cardWidth, cardSize.Y);
        return new ShopCardGrid(columns, rows, size, size + gap, centreY);
    }

    /// <summary>The centre of card <paramref name="index"/>.</summary>
    public Vector2 Offset(int index)
    {
        int column = index % Columns, row = index / Columns;
        return new Vector2((column - (Columns - 1) / 2f) * Pitch.X, CentreY + (row - (Rows - 1) / 2f) * Pitch.Y);
    }
}
