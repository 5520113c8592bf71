/*
 * Builds the shop's entry screen under the canvas from the shop context and leaves it hidden.
 * Build lays out the box, the gold and level readouts, four tiles and the bottom buttons, and ties
 * them to methods of the ShopManager, which also receives the readouts and the menu root.
 * ResetConfirm then adds a second hidden layer under the same root. Only its own RESET button
 * calls ResetProgress; the one on the menu just shows that layer.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's first screen: four tiles to the sub-screens, the gold and level, BACK, and RESET with its confirmation.</summary>
public static class ShopMenuBuilder
{
    /// <summary>A tile's size, and its distance from the middle of the box across and (upper and lower row) down, reference pixels.</summary>
    public static readonly Vector2 TileSize = new(330, 150);
    /// <summary>
    /// Offsets run from the box's centre with y growing downward. Column centres are 350 apart for
    /// 330-wide tiles, a gap of 20; row centres are 172 apart for 150-high tiles, a gap of 22.
    /// Change these together with TileSize or the tiles can overlap.
    /// </summary>
    public const float TileX = 175, UpperTileY = -62, LowerTileY = 110;

    /// <summary>Builds the menu; hands on the reset confirmation, which covers the menu while shown.</summary>
    internal static GameObject Build(PlayKit kit, ShopContext ctx)
    {
        var art = kit.Art;
        var (canvas, shop) = ctx;
        var menu = canvas.CreateChild("Shop");
        UiFactory.Veil(menu, alpha: 0.72f);
        var box = UiFactory.Panel(menu, "ShopBox", ShopMenuSize);
        UiFactory.Label(box, "ShopTitle", "SHOP", new LabelStyle(60) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 56), new Vector2(500, 70)));
        shop.goldAmountShopText = GoldPill(art, box, shop, "ShopGold", new Vector2(-24, 24));
        shop.currentLevelShop = LevelPill(art, box, "ShopLevel", new Vector2(24, 24));

        // Order decides the place: even indexes go left, odd ones right, and the first two form
        // the upper row. A fifth entry would land on the third, as there are only two rows.
        var tiles = new (string op, string label, Sprite icon, Action click)[]
        {
            (nameof(ShopManager.OpenCharacterShop), "CHARACTERS", art.KnightPortrait, shop.OpenCharacterShop),
            (nameof(ShopManager.OpenWeaponShop), "WEAPONS", art.IconThrowingDagger, shop.OpenWeaponShop),
            (nameof(ShopManager.OpenItemShop), "ITEMS", art.Shield, shop.OpenItemShop),
            (nameof(ShopManager.OpenGoldShop), "GOLD", art.DoubleGoldBadge, shop.OpenGoldShop),
        };
        for (int i = 0; i < tiles.Length; i++)
        {
            var (op, label, icon, click) = tiles[i];
            var offset = new Vector2(i % 2 == 0 ? -TileX : TileX, i < 2 ? UpperTileY : LowerTileY);
            var b = UiFactory.Button(box, op, "", Centre, offset, TileSize, click);
            // Hung from the tile's top edge, the icon spans 18 to 98 of the 150 pixels; the label,
            // held 14 above the bottom, spans 100 to 136, so they clear each other by 2.
            UiFactory.Picture(b.gameObject, op + "Icon", icon, Top, new Vector2(0, 18), new Vector2(80, 80)).pivot = Top;
            UiFactory.Label(b.gameObject, op + "Label", label, new LabelStyle(28),
                new UiRect(Bottom, new Vector2(0, -14), new Vector2(300, 36))).pivot = Bottom;
        }

        UiFactory.Button(box, nameof(ShopManager.exitShop), "BACK", BottomLeft, new Vector2(30, -26), new Vector2(220, 58), shop.exitShop).isBack = true;
        // BACK and RESET: one height, one baseline.
        var ask = UiFactory.Button(box, "AskResetProgress", "RESET", BottomRight, new Vector2(-30, -26), new Vector2(180, 58), () => { }, fontSize: 20);
        ask.textColor = LockColor;
        var confirm = ResetConfirm(menu, shop);
        // Attached only now because the confirmation is created after the button, which keeps its
        // veil later among the menu's children than the box it covers.
        ask.onClick.AddListener(() => confirm.SetActive(true));

        shop.Shop = menu;
        menu.SetActive(false);
        return confirm;
    }

    private static GameObject ResetConfirm(GameObject menu, ShopManager shop)
    {
        var confirm = menu.CreateChild("ResetConfirm");
        UiFactory.Veil(confirm, alpha: 0.6f);
        var cbox = UiFactory.Panel(confirm, "ResetConfirmBox", new Vector2(560, 300));
        UiFactory.Label(cbox, "ResetConfirmTitle", "RESET EVERYTHING?", new LabelStyle(34) { Color = LockColor },
            new UiRect(Top, new Vector2(0, 50), new Vector2(520, 44)));
        UiFactory.Label(cbox, "ResetConfirmText", "Gold, level, heroes, weapons\nand scores are all lost.", new LabelStyle(22) { Color = UiFactory.DimColor },
            new UiRect(Centre, new Vector2(0, -8), new Vector2(520, 70)));
        var keep = UiFactory.Button(cbox, "CancelReset", "KEEP", BottomLeft, new Vector2(40, -30), new Vector2(200, 56), () => confirm.SetActive(false));
        keep.isBack = true;
        // Focus starts on KEEP, which is also the back button, so the destructive choice has to be
        // picked deliberately.
        confirm.AddComponent<Ui.MenuFocus>().first = keep;
        UiFactory.Button(cbox, nameof(ShopManager.ResetProgress), "RESET", BottomRight, new Vector2(-40, -30), new Vector2(200, 56), () =>
        {
            shop.ResetProgress();
            confirm.SetActive(false);
        }).textColor = LockColor;
        confirm.SetActive(false);
        return confirm;
    }
}
