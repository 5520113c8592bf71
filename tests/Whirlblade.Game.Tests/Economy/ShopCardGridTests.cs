using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;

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
    [InlineData(7, 4, 2, 272.5f, -438.75f, -80f, 146.25f, 138f)] // past the preferred columns: more, narrower ones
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

/// <summary>More weapons than one grid holds: pages of six, one shown at a time, turned both ways round.</summary>
public class ShopCardPagesTests
{
    [Fact]
    public void Eight_weapons_lie_on_two_pages_that_the_arrows_turn()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var shop = h.Engine.FindObjectOfType<ShopManager>()!;
        var box = shop.weaponShop!.CreateChild("TestBox");
        var goods = Enumerable.Range(0, 8).Select(i => Catalog.WeaponGoods[i % Catalog.WeaponGoods.Length] with
        {
            Card = Catalog.WeaponGoods[i % Catalog.WeaponGoods.Length].Card with { ObjectName = "TestCard" + i },
        }).ToArray();

        var cards = Whirlblade.Game.Scenes.WeaponScreenBuilder.LayWeaponCards(Whirlblade.Game.Art.GameArt.Shared, box, shop, goods);

        var pager = box.GetComponent<ShopCardPages>()!;
        Assert.Equal(new[] { "TestCard0", "TestCard7" }, new[] { cards[0].name, cards[7].name });
        Assert.Equal(new[] { 6, 2 }, pager.pages.Select(p => cards.Count(c => c.transform.parent == p.transform)));
        // Page two's cards sit where page one's first two do.
        Assert.Equal(cards[0].GetComponent<Image>()!.position, cards[6].GetComponent<Image>()!.position);
        Assert.Equal((0, "1/2"), (pager.page, pager.pageLabel!.text));
        Assert.Equal(new[] { true, false }, pager.pages.Select(p => p.activeSelf));
        pager.NextPage();
        Assert.Equal((1, "2/2"), (pager.page, pager.pageLabel.text));
        Assert.Equal(new[] { false, true }, pager.pages.Select(p => p.activeSelf));
        pager.NextPage();
        Assert.Equal(0, pager.page);
        pager.PreviousPage();
        Assert.Equal(1, pager.page);
    }

    [Fact]
    public void The_weapon_screen_has_pages_only_when_its_goods_outnumber_one_grid()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var shop = h.Engine.FindObjectOfType<ShopManager>()!;
        var pager = shop.weaponShop!.GetComponentInChildren<ShopCardPages>(includeInactive: true);
        int perPage = Whirlblade.Game.Scenes.WeaponScreenBuilder.CardsPerPage;
        int expected = Catalog.WeaponGoods.Length <= perPage ? 0 : (Catalog.WeaponGoods.Length + perPage - 1) / perPage;
        Assert.Equal(expected, pager == null ? 0 : pager.pages.Count);
        Assert.Equal(Catalog.WeaponGoods, shop.cards.Select(c => c.goods).Where(g => Catalog.WeaponGoods.Contains(g)));
    }
}
