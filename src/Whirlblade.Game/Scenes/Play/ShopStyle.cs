using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Scenes;

/// <summary>The parts of a shop screen that its goods and its shop fields are wired to.</summary>
internal sealed record ShopScreenParts(GameObject Screen, GameObject Box, Text Gold, Text? Level, Text Feedback, Text LevelMessage);

/// <summary>
/// What the shop's screens (and the bone market's) share: their sizes, colours and anchors, the gold
/// and level pills, and the frame of a sub-screen. Reference pixels of the shop's 1280 x 720 layout.
/// </summary>
public static class ShopStyle
{
    public static readonly Vector2 ShopMenuSize = new(780, 600);
    public static readonly Vector2 ShopScreenSize = new(1200, 680);

    public static readonly Color PriceColor = UiFactory.AccentColor;
    public static readonly Color LockColor = Color.Hex("#ff8a6a");
    /// <summary>The frame tint of the gold and level pills.</summary>
    public static readonly Color PillColor = new(0.85f, 0.8f, 0.9f, 1f);
    /// <summary>Every message of the shop (confirmations, level needs, NOT ENOUGH GOLD) in one style, in one place.</summary>
    public static readonly Color MessageColor = UiFactory.TextColor;
    public const float MessageFontSize = 24;
    public static readonly Vector2 MessageOffset = new(110, -40), MessageSize = new(820, 32);
    /// <summary>A price the gold total does not cover.</summary>
    public static readonly Color PriceWarningColor = LockColor;

    internal static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Centre = new(0.5f, 0.5f);
    internal static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);
    internal static readonly Vector2 MiddleLeft = new(0f, 0.5f), MiddleRight = new(1f, 0.5f);

    /// <summary>The framed panel behind a pill or a card, placed on <paramref name="go"/>, tinted when <paramref name="tint"/> is given.</summary>
    internal static Image Frame(GameArt art, GameObject go, Vector2 anchor, Vector2 offset, Vector2 size, Color? tint = null)
    {
        var bg = go.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        if (tint is { } color) bg.color = color;
        bg.Place(anchor, offset, size);
        return bg;
    }

    /// <summary>The gold total in a framed pill with the coin, and the button that leads to more gold.</summary>
    internal static Text GoldPill(GameArt art, GameObject parent, ShopManager shop, string name, Vector2 offsetFromTopRight, bool withMoreGold = true)
    {
        var pill = parent.CreateChild(name);
        Frame(art, pill, TopRight, offsetFromTopRight + new Vector2(withMoreGold ? -62 : 0, 0), new Vector2(170, 56), PillColor);
        UiFactory.Picture(pill, name + "Coin", art.CoinIcon, MiddleLeft, new Vector2(32, 0), new Vector2(34, 34)).pivot = Centre;
        var text = UiFactory.Label(pill, name + "Text", "0", new LabelStyle(30) { Align = TextAlign.Right, Color = PriceColor },
            new UiRect(MiddleRight, new Vector2(-16, 0), new Vector2(110, 40)));
        text.pivot = MiddleRight;
        if (withMoreGold)
            UiFactory.Button(parent, nameof(ShopManager.BuyMoreGoldPopup), "+", TopRight, offsetFromTopRight, new Vector2(56, 56),
                shop.BuyMoreGoldPopup, fontSize: 34);
        return text;
    }

    internal static Text LevelPill(GameArt art, GameObject parent, string name, Vector2 offsetFromTopLeft)
    {
        var pill = parent.CreateChild(name);
        Frame(art, pill, TopLeft, offsetFromTopLeft, new Vector2(150, 56), PillColor);
        UiFactory.Label(pill, name + "Caption", "LV", new LabelStyle(24) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(MiddleLeft, new Vector2(18, 0), new Vector2(50, 40))).pivot = MiddleLeft;
        var text = UiFactory.Label(pill, name + "Text", "0", new LabelStyle(30) { Align = TextAlign.Right },
            new UiRect(MiddleRight, new Vector2(-18, 0), new Vector2(80, 40)));
        text.pivot = MiddleRight;
        return text;
    }

    /// <summary>A sub-screen: veil, frame, title, gold and level, the way back, and two feedback lines.</summary>
    internal static ShopScreenParts SubScreen(GameArt art, ShopContext ctx, string name, string title, bool isGoldScreen = false)
    {
        var (canvas, shop) = ctx;
        var screen = canvas.CreateChild(name);
        UiFactory.Veil(screen, alpha: 0.9f);
        var box = UiFactory.Panel(screen, name + "Box", ShopScreenSize);
        box.name = name + "Box";
        UiFactory.Label(box, name + "Title", title, new LabelStyle(48) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 48), new Vector2(560, 60)));
        // The gold screen is where "+" leads, and no level text is kept for it.
        var gold = GoldPill(art, box, shop, name + "Gold", new Vector2(-24, 22), withMoreGold: !isGoldScreen);
        var level = isGoldScreen ? null : LevelPill(art, box, name + "Level", new Vector2(24, 22));
        UiFactory.Button(box, nameof(ShopManager.backToShopMenu), "BACK", BottomLeft, new Vector2(28, -22), new Vector2(200, 56),
            shop.backToShopMenu).isBack = true;
        var message = new LabelStyle(MessageFontSize) { Color = MessageColor };
        var feedback = UiFactory.Label(box, name + "Feedback", "", message, new UiRect(Bottom, MessageOffset, MessageSize));
        var levelMessage = UiFactory.Label(box, name + "LevelMessage", "", message, new UiRect(Bottom, MessageOffset, MessageSize));
        screen.SetActive(false);
        return new ShopScreenParts(screen, box, gold, level, feedback, levelMessage);
    }

    /// <summary>While any of <paramref name="covers"/> is shown over <paramref name="screen"/>, the screen takes no input.</summary>
    internal static void Cover(GameObject screen, params GameObject[] covers) =>
        screen.AddComponent<ShopScreenCover>().covers.AddRange(covers);
}
