using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The cards the shop screens sell their goods on: the tall card (characters, items, gold) and the
/// wide card of the weapon grid, and the groups of cards of which one is chosen at a time.
/// </summary>
public static class ShopCards
{
    public static readonly Vector2 CardButtonSize = new(196, 54);
    public static readonly Vector2 WeaponCardSize = new(370, 205);
    public static readonly Vector2 WeaponCardButtonSize = new(170, 46);
    /// <summary>Inset of a card's button from the card's edges, inside its frame, reference pixels.</summary>
    public const float CardButtonInset = 28;
    /// <summary>The frame tint of a card.</summary>
    public static readonly Color CardColor = new(0.92f, 0.88f, 0.98f, 1f);
    /// <summary>Top of a tall card's line of text, reference pixels from the card's top (the item cards set their own).</summary>
    public const float BlurbTop = 262;

    /// <summary>A tall card: picture, name, price with the coin, level lock, a line of text and the button.</summary>
    internal static ShopCard Card(GameArt art, GameObject parent, ShopManager shop, ShopGoods goods, Vector2 offset, Vector2 size,
        out Text price, out Text levelLabel, float blurbTop = BlurbTop)
    {
        var (name, title, blurb, picture) = (goods.Card.ObjectName, goods.Card.Title, goods.Card.Blurb, goods.Card.Picture(art));
        var card = parent.CreateChild(name);
        Frame(art, card, Centre, offset, size, CardColor);
        var sc = card.AddComponent<ShopCard>();
        sc.picture = UiFactory.Picture(card, name + "Picture", picture, Top, new Vector2(0, 22), new Vector2(112, 112));
        sc.picture.pivot = Top;
        sc.lockIcon = UiFactory.Picture(card, name + "Lock", art.LockIcon, Top, new Vector2(0, 56), new Vector2(52, 52));
        sc.lockIcon.pivot = Top;
        UiFactory.Label(card, name + "Name", title, new LabelStyle(26), new UiRect(Top, new Vector2(0, 150), new Vector2(size.X - 16, 32)));
        price = UiFactory.Label(card, name + "Price", "", new LabelStyle(28) { Color = PriceColor },
            new UiRect(Top, new Vector2(16, 190), new Vector2(150, 32)));
        sc.priceWithCoin = price.position;
        sc.priceWithoutCoin = new Vector2(0, 190);
        sc.coinIcon = UiFactory.Picture(card, name + "PriceCoin", art.CoinIcon, Top, new Vector2(-50, 192), new Vector2(28, 28));
        levelLabel = UiFactory.Label(card, name + "LevelReq", "", new LabelStyle(21) { Color = LockColor },
            new UiRect(Top, new Vector2(0, 228), new Vector2(size.X - 8, 28)));
        if (blurb.Length > 0)
            UiFactory.Label(card, name + "Blurb", blurb, new LabelStyle(20) { Color = UiFactory.DimColor },
                new UiRect(Top, new Vector2(0, blurbTop), new Vector2(size.X - 16, 70)));
        sc.listPriceLabel = UiFactory.Label(card, name + "ListPrice", "", new LabelStyle(28) { Color = UiFactory.DimColor },
            new UiRect(Top, price.position, new Vector2(150, 32)));
        sc.button = UiFactory.Button(card, goods.Card.Operation, "BUY", Bottom, new Vector2(0, -CardButtonInset), CardButtonSize,
            () => shop.Buy(goods));
        Wire(sc, goods, shop, price, levelLabel);
        return sc;
    }

    /// <summary>A wide card for the weapon grid: picture on the left, name, price and level lock beside it, the button below.</summary>
    internal static ShopCard WideCard(GameArt art, GameObject parent, ShopManager shop, ShopGoods goods, Vector2 offset, Vector2 size,
        out Text price, out Text levelLabel)
    {
        var (name, title, picture) = (goods.Card.ObjectName, goods.Card.Title, goods.Card.Picture(art));
        var card = parent.CreateChild(name);
        Frame(art, card, Centre, offset, size, CardColor);
        var sc = card.AddComponent<ShopCard>();
        // Text starts at 126 so that the longest name and "UNLOCK AT LEVEL 10" fit the card at the font's whole-pixel sizes.
        sc.picture = UiFactory.Picture(card, name + "Picture", picture, TopLeft, new Vector2(18, 34), new Vector2(96, 96));
        sc.lockIcon = UiFactory.Picture(card, name + "Lock", art.LockIcon, TopLeft, new Vector2(40, 56), new Vector2(52, 52));
        UiFactory.Label(card, name + "Name", title, new LabelStyle(21) { Align = TextAlign.Left },
            new UiRect(TopLeft, new Vector2(126, 26), new Vector2(size.X - 138, 30)));
        sc.coinIcon = UiFactory.Picture(card, name + "PriceCoin", art.CoinIcon, TopLeft, new Vector2(126, 68), new Vector2(26, 26));
        price = UiFactory.Label(card, name + "Price", "", new LabelStyle(26) { Align = TextAlign.Left, Color = PriceColor },
            new UiRect(TopLeft, new Vector2(160, 66), new Vector2(size.X - 180, 30)));
        sc.priceWithCoin = price.position;
        sc.priceWithoutCoin = new Vector2(126, 66);
        levelLabel = UiFactory.Label(card, name + "LevelReq", "", new LabelStyle(17) { Align = TextAlign.Left, Color = LockColor },
            new UiRect(TopLeft, new Vector2(126, 106), new Vector2(size.X - 138, 26)));
        sc.listPriceLabel = UiFactory.Label(card, name + "ListPrice", "", new LabelStyle(26) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(TopLeft, price.position, new Vector2(size.X - 180, 30)));
        sc.button = UiFactory.Button(card, goods.Card.Operation, "BUY", BottomRight, new Vector2(-CardButtonInset, -CardButtonInset),
            WeaponCardButtonSize, () => shop.Buy(goods));
        Wire(sc, goods, shop, price, levelLabel);
        return sc;
    }

    private static void Wire(ShopCard sc, ShopGoods goods, ShopManager shop, Text price, Text levelLabel)
    {
        (sc.goods, sc.shop) = (goods, shop);
        shop.cards.Add(sc);
        sc.priceLabel = price;
        sc.priceColor = PriceColor;
        sc.warningColor = PriceWarningColor;
        sc.levelLabel = levelLabel;
    }

    /// <summary>
    /// The cards of <paramref name="goods"/> on <paramref name="grid"/>, in order (tall cards, or the weapon grid's
    /// wide ones): a free good's price reads "FREE", the others show their price while locked by level.
    /// </summary>
    internal static ShopCard[] Lay(IReadOnlyList<ShopGoods> goods, ShopCardGrid grid, Func<ShopGoods, Vector2, Vector2, ShopCard> card)
    {
        var cards = new ShopCard[goods.Count];
        for (int i = 0; i < goods.Count; i++)
        {
            cards[i] = card(goods[i], grid.Offset(i), grid.CardSize);
            if (IsFree(goods[i])) cards[i].priceLabel!.text = "FREE";
            else if (goods[i].PurchasedKey != null) cards[i].listPrice = goods[i].PriceText;
        }
        return cards;
    }

    /// <summary>
    /// Cards of which one is chosen at a time: each keeps its own stored key and the group's; the free one is in use
    /// while no other key of the group is set.
    /// </summary>
    internal static void SelectionGroup(string[] keys, ShopCard[] cards)
    {
        foreach (var card in cards)
        {
            card.selectionKey = card.goods!.ActiveKey;
            card.groupKeys = keys;
            card.isDefault = IsFree(card.goods);
        }
    }

    /// <summary>Goods every player has: equipped by a press.</summary>
    private static bool IsFree(ShopGoods goods) => goods.PurchasedKey is null && goods.Price == 0;
}
