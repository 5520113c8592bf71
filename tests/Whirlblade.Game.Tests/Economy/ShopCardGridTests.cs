using System.Numerics;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>Shop cards are placed from their number: left to right, row by row, centred, narrowing past the preferred columns.</summary>
public class ShopCardGridTests
{
    private static readonly Vector2 Wide = new(370, 205), Gap = new(20, 13);

    [Theory]
    // count, columns, rows, card width, first card's centre, last card's centre
    [InlineData(6, 3, 2, 370f, -390f, -80f, 390f, 138f)] // the weapon screen as it stands
    [InlineData(3, 3, 1, 370f, -390f, 29f, 390f, 29f)]
    [InlineData(2, 2, 1, 370f, -195f, 29f, 195f, 29f)]
    [InlineData(7, 4, 2, 272.5f, -438.75f, -80f, 146.25f, 138f)] // one more weapon: a fourth, narrower column
    [InlineData(9, 5, 2, 214f, -468f, -80f, 234f, 138f)]
    public void Cards_fill_rows_left_to_right_within_the_grids_width(int count, int columns, int rows, float width,
        float firstX, float firstY, float lastX, float lastY)
    {
        var grid = ShopCardGrid.For(count, Wide, Gap, preferredColumns: 3, maxRows: 2, centreY: 29);
        Assert.Equal((columns, rows), (grid.Columns, grid.Rows));
        Assert.Equal(new Vector2(width, Wide.Y), grid.CardSize);
        Assert.Equal(new Vector2(firstX, firstY), grid.Offset(0));
        Assert.Equal(new Vector2(lastX, lastY), grid.Offset(count - 1));
        // However many, the grid spans no more than the preferred columns did.
        float span = grid.Columns * grid.CardSize.X + (grid.Columns - 1) * Gap.X;
        Assert.True(span <= 3 * Wide.X + 2 * Gap.X + 0.01f, $"{span}");
    }

    [Fact]
    public void No_cards_is_no_grid() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopCardGrid.For(0, Wide, Gap, 3, 2, 0));
}
