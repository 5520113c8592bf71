using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>What the bone market is built on: the shop's canvas, the player, and the menu canvas GAME OVER is on.</summary>
internal sealed record BoneMarketContext(GameObject Canvas, Player Player, GameObject MenuCanvas);

/// <summary>
/// The second screen set, the bone market: its menu of three tiles, the skeleton's screen, and the
/// relics' and charms' lists built from item records.
/// </summary>
public static class BoneMarketBuilder
{
    /// <summary>A tile's size, the tiles' step across and their distance from the middle down, reference pixels.</summary>
    public static readonly Vector2 TileSize = new(220, 190);
    public const float TileStep = 240, TileY = 10;
    /// <summary>The skeleton's card: its size and its distance from the middle down.</summary>
    public static readonly Vector2 SkeletonCardSize = new(320, 400);
    public const float SkeletonCardY = 10;
    /// <summary>An item list: its area, its two columns' origin and step, and an entry's size.</summary>
    public static readonly Vector2 ListSize = new(1000, 420), ListOrigin = new(-250, -105), ListSpacing = new(500, 210), EntrySize = new(460, 180);
    public const int ListColumns = 2;

    internal static ShopManagerScript Build(PlayKit kit, BoneMarketContext ctx)
    {
        var (engine, art, _) = kit;
        var holder = engine.CreateObject("BoneMarket");
        var market = holder.AddComponent<ShopManagerScript>();
        market.player = ctx.Player;
        market.scoreCanvas = null; // as the main shop's: the HUD stays hidden after a death

        market.deathMenu = ctx.Player.deathMenu;
        market.deathCanvas = ctx.MenuCanvas.GetComponent<Canvas>();

        var menu = ctx.Canvas.CreateChild("BoneMarketMenu");
        UiFactory.Veil(menu, alpha: 0.8f);
        var box = UiFactory.Panel(menu, "BoneMarketBox", ShopMenuSize);
        UiFactory.Label(box, "BoneMarketTitle", "BONE MARKET", new LabelStyle(52) { Color = PriceColor },
            new UiRect(Top, new Vector2(0, 56), new Vector2(600, 64)));
        // The gold, once, in the shop's own pill (coin and number) at the top right; no second line under the title.
        market.goldAmountText = MarketGoldPill(art, box, "BoneMarketGold", new Vector2(170, 56), 30);
        var tiles = new (string op, string label, Sprite icon, Action click)[]
        {
            (nameof(ShopManagerScript.openCharShop), "CHARACTERS", art.SkeletonPortrait, market.openCharShop),
            (nameof(ShopManagerScript.openWeaponShop), "RELICS", art.PickupAxe, market.openWeaponShop),
            (nameof(ShopManagerScript.openUpgradeShop), "CHARMS", art.HeartIcon, market.openUpgradeShop),
        };
        var buttons = new Button[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var (op, label, icon, click) = tiles[i];
            var b = UiFactory.Button(box, op, "", Centre, new Vector2(-TileStep + i * TileStep, TileY), TileSize, click);
            UiFactory.Picture(b.gameObject, op + "Icon", icon, Top, new Vector2(0, 22), new Vector2(96, 96)).pivot = Top;
            UiFactory.Label(b.gameObject, op + "Label", label, new LabelStyle(24),
                new UiRect(Bottom, new Vector2(0, -18), new Vector2(210, 32))).pivot = Bottom;
            buttons[i] = b;
        }
        market.OpenCharShop = buttons[0];
        market.OpenWeaponShop = buttons[1];
        market.OpenUpgradeShop = buttons[2];
        UiFactory.Button(box, nameof(ShopManagerScript.exitShop), "BACK", BottomLeft, new Vector2(30, -26), new Vector2(220, 58), market.exitShop)
            .isBack = true;
        market.Shop = menu;

        // Character screen: the skeleton.
        var chars = MarketScreen(art, menu, market, "BoneMarketCharacters", "CHARACTERS", out market.goldAmountCharShop);
        var card = chars.CreateChild("SkeletonCard");
        Frame(art, card, Centre, new Vector2(0, SkeletonCardY), SkeletonCardSize);
        UiFactory.Picture(card, "SkeletonPicture", art.SkeletonPortrait, Top, new Vector2(0, 24), new Vector2(128, 128)).pivot = Top;
        UiFactory.Label(card, "SkeletonName", "SKELETON", new LabelStyle(28), new UiRect(Top, new Vector2(0, 170), new Vector2(300, 34)));
        market.skeletonCharPrice = UiFactory.Label(card, "SkeletonPrice", Catalog.SkeletonPrice + "G", new LabelStyle(28) { Color = PriceColor },
            new UiRect(Top, new Vector2(0, 214), new Vector2(300, 34)));
        UiFactory.Label(card, "SkeletonBlurb", "Rattles, but never\ncomplains.", new LabelStyle(18) { Color = UiFactory.DimColor },
            new UiRect(Top, new Vector2(0, 262), new Vector2(300, 50)));
        market.buyChar1Button = UiFactory.Button(card, nameof(ShopManagerScript.buySkeletonChar), "BUY", Bottom, new Vector2(0, -20), CardButtonSize,
            market.buySkeletonChar);
        market.priceColor = PriceColor;
        market.tooDearColor = PriceWarningColor;
        market.characterShop = chars.transform.parent!.gameObject;

        // Weapon and upgrade screens: item lists built from item records.
        var relics = MarketScreen(art, menu, market, "BoneMarketRelics", "RELICS", out market.goldAmountWeaponShop);
        ItemList(art, relics, "RelicList", Catalog.Relics);
        market.weaponShop = relics.transform.parent!.gameObject;
        var charms = MarketScreen(art, menu, market, "BoneMarketCharms", "CHARMS", out market.goldAmountUpgradeShop);
        ItemList(art, charms, "CharmList", Catalog.Charms);
        market.upgradeShop = charms.transform.parent!.gameObject;
        Cover(menu, market.characterShop, market.weaponShop, market.upgradeShop);

        menu.SetActive(false);
        return market;
    }

    private static ShopItem Item(GameArt art, MarketPiece piece) =>
        new() { sprite = piece.Art(art), itemName = piece.Name, goldCost = piece.Cost + "G", cost = piece.Cost };

    private static GameObject MarketScreen(GameArt art, GameObject menu, ShopManagerScript market, string name, string title, out Text? gold)
    {
        var screen = menu.CreateChild(name);
        UiFactory.Veil(screen, alpha: 0.9f);
        var box = UiFactory.Panel(screen, name + "Box", ShopScreenSize);
        UiFactory.Label(box, name + "Title", title, new LabelStyle(48) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 48), new Vector2(600, 60)));
        gold = MarketGoldPill(art, box, name + "Gold", new Vector2(300, 56), 24);
        UiFactory.Button(box, nameof(ShopManagerScript.backToShopMenu), "BACK", BottomLeft, new Vector2(28, -22), new Vector2(200, 56),
            market.backToShopMenu).isBack = true;
        screen.SetActive(false);
        return box;
    }

    /// <summary>The bone market's gold in the main shop's pill: panel, coin, the text right-aligned in the price colour.</summary>
    private static Text MarketGoldPill(GameArt art, GameObject box, string name, Vector2 size, float fontSize)
    {
        var pill = box.CreateChild(name + "Pill");
        Frame(art, pill, TopRight, new Vector2(-24, 22), size, PillColor);
        UiFactory.Picture(pill, name + "Coin", art.CoinIcon, MiddleLeft, new Vector2(32, 0), new Vector2(34, 34)).pivot = Centre;
        var text = UiFactory.Label(pill, name, "0", new LabelStyle(fontSize) { Align = TextAlign.Right, Color = PriceColor },
            new UiRect(MiddleRight, new Vector2(-16, 0), new Vector2(size.X - 70, 40)));
        text.pivot = MiddleRight;
        return text;
    }

    private static void ItemList(GameArt art, GameObject box, string name, MarketPiece[] pieces)
    {
        var container = box.CreateChild(name + "Entries");
        container.AddComponent<Image>().Place(Centre, new Vector2(0, 0), ListSize);
        container.GetComponent<Image>()!.color = Color.Clear;
        var layout = container.AddComponent<ShopListLayout>();
        layout.columns = ListColumns;
        layout.origin = ListOrigin;
        layout.spacing = ListSpacing;

        var template = box.CreateChild(name + "Entry");
        var entry = template.AddComponent<Button>();
        entry.sprite = art.Panel;
        entry.sliceBorder = GameArt.PanelBorder;
        entry.Place(Centre, Vector2.Zero, EntrySize);
        UiFactory.Picture(template, "EntryPicture", art.CoinIcon, MiddleLeft, new Vector2(90, 0), new Vector2(112, 112)).pivot = Centre;
        UiFactory.Label(template, "EntryName", "", new LabelStyle(28) { Align = TextAlign.Left },
            new UiRect(MiddleLeft, new Vector2(170, -24), new Vector2(270, 36))).pivot = MiddleLeft;
        UiFactory.Label(template, "EntryPrice", "", new LabelStyle(28) { Align = TextAlign.Left, Color = PriceColor },
            new UiRect(MiddleLeft, new Vector2(170, 24), new Vector2(270, 36))).pivot = MiddleLeft;
        // Goods on show, not for sale: the card says so, in the corner where a shop card has its button.
        UiFactory.Label(template, "EntryOnShow", "ON SHOW", new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor },
            new UiRect(BottomRight, new Vector2(-26, -22), new Vector2(160, 24)));
        template.SetActive(false);

        var list = box.AddComponent<Shop>();
        list.shopItem = pieces.Select(p => Item(art, p)).ToArray();
        list.shopContainer = container.transform;
        list.shopItemTemplate = template;
    }
}
