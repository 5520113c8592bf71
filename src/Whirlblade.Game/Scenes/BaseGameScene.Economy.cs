/*
 * Adds the gold economy to the base scene: coins to collect in the arena, gold counters on the HUD
 * and the run's popup, and two shops reached from the death menu. BuildEconomy is the entry; it
 * puts one ShopManager on the player, and each Build method creates a screen and stores its
 * objects and texts in that manager's fields. The bone market is wired the same way to its own
 * ShopManagerScript. Screens are built hidden, and only when they exist are they linked to the
 * screens that can cover them and given menu focus. Goods, prices and key groups come from Catalog
 * and PrefKeys.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    /// <summary>Scaled seconds before the first coin and between coins.</summary>
    public const float CoinSpawnTime = 5.5f;
    /// <summary>
    /// Free coin points stay on a ring this far from the player (world units), inside the view: a coin
    /// comes down where it can be fetched, so that a run played well pays for the first good within
    /// about three runs (measured with the balance report).
    /// </summary>
    public const float CoinRingInner = 2.5f, CoinRingOuter = 5.5f;
    /// <summary>Radius of a coin's touch area, world units.</summary>
    public const float CoinRadius = 0.35f;
    /// <summary>Spawn points: a grid over the 36 x 22 arena, this far apart, kept this far inside the walls (world units).</summary>
    public const float CoinPointSpacingX = 5f, CoinPointSpacingY = 4.5f, CoinPointMargin = 1.5f;
    /// <summary>Points closer than this to the arena's centre (where every run starts) stay free of coins.</summary>
    public const float CoinStartClearRadius = 2.5f;
    /// <summary>The shop sits over the death menu (MenuCanvas is at 10).</summary>
    public const int ShopCanvasOrder = 20;

    // Reference pixels of the shop's 1280 x 720 layout.
    private static readonly Vector2 ShopMenuSize = new(780, 600);
    /// <summary>
    /// Shared by the main shop's sub-screens and the bone market's. On the 1280 x 720 layout it
    /// leaves 40 pixels at each side and 20 above and below.
    /// </summary>
    private static readonly Vector2 ShopScreenSize = new(1200, 680);
    /// <summary>
    /// Buy button of the tall cards and of the skeleton's card. The weapon cards are too low for it
    /// and set a smaller 170 x 46 button of their own.
    /// </summary>
    private static readonly Vector2 CardButtonSize = new(196, 54);
    /// <summary>
    /// Three of these with two gaps of 20 take 3 * 370 + 2 * 20 = 1150 of the frame's 1200 pixels;
    /// two rows with the gap of 13 take 423 of its 680. A wider card or gap soon runs out of the
    /// frame.
    /// </summary>
    private static readonly Vector2 WeaponCardSize = new(370, 205);
    /// <summary>The weapon grid: the gaps between cards and rows, and its centre's height below the screen's centre.</summary>
    private static readonly Vector2 WeaponCardGap = new(20, 13);
    /// <summary>
    /// With two rows, 423 high, the grid runs from 182.5 above the centre to 240.5 below it. In the
    /// 680-high frame that leaves 157.5 pixels at the top for title and pills and 99.5 at the
    /// bottom for BACK and the messages.
    /// </summary>
    private const float WeaponGridCentreY = 29;

    /// <summary>
    /// Also colours the screen titles and gold totals, so changing it recolours more than prices.
    /// </summary>
    private static readonly Color PriceColor = UiFactory.AccentColor;
    /// <summary>
    /// Marks level needs and the RESET texts, and PriceWarningColor takes its value from here, so
    /// the static field order matters: this one must be initialised before it.
    /// </summary>
    private static readonly Color LockColor = Color.Hex("#ff8a6a");
    /// <summary>Every message of the shop (confirmations, level needs, NOT ENOUGH GOLD) in one style, in one place.</summary>
    private static readonly Color MessageColor = UiFactory.TextColor;
    /// <summary>
    /// Used for both message lines of a sub-screen, which share one place and so must look alike.
    /// </summary>
    private const float MessageFontSize = 24;
    /// <summary>
    /// The line is shifted right to clear BACK: in the 1200-wide frame its centre is at 710 and it
    /// spans 300 to 1120, while BACK takes 28 to 228. Widening either one needs the other checked.
    /// </summary>
    private static readonly Vector2 MessageOffset = new(110, -40), MessageSize = new(820, 32);
    /// <summary>A price the gold total does not cover.</summary>
    private static readonly Color PriceWarningColor = LockColor;
    /// <summary>Inset of a card's button from the card's edges, inside its frame, reference pixels.</summary>
    private const float CardButtonInset = 28;

    /// <summary>
    /// Anchors as fractions of the parent, with y growing downwards: 0 is the top edge and 1 the
    /// bottom. Offsets follow the same direction, so something anchored to Bottom needs a negative
    /// y to move up into its parent.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Corner anchors; an inward offset from a right corner has a negative x, and from a bottom
    /// corner a negative y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);

    /// <summary>
    /// Needs the player, the HUD, the menu canvas, the death menu with its box and the gold popup's
    /// box and button to exist already, because it hangs buttons and texts on them and copies
    /// references from them.
    /// </summary>
    private void BuildEconomy()
    {
        // Independent of the shops: the coins need only the arena, the player object and the art
        // and sounds.
        BuildCoins();
        var shop = playerObject.AddComponent<ShopManager>();
        player.shopManager = shop;
        shop.player = player;
        // No score canvas: the shops open only after a death, which has already hidden the HUD, and their
        // way back must not bring it up behind GAME OVER (the death menu looks the same however it was reached).
        shop.scoreCanvas = null;
        // Copies the reference as it is now. The player's death menu must be set before this runs,
        // or the shop would keep a null and have no menu to return to.
        shop.deathMenu = player.deathMenu;

        // One canvas carries both shops, so the main shop and the bone market lie at the same
        // order above the death menu.
        var shopCanvas = UiFactory.Canvas(engine, "ShopCanvas", ShopCanvasOrder);
        BuildHudGold(shop);
        BuildShopMenu(shopCanvas, shop);
        BuildCharacterScreen(shopCanvas, shop);
        BuildWeaponScreen(shopCanvas, shop);
        BuildItemScreen(shopCanvas, shop);
        BuildGoldScreen(shopCanvas, shop);
        BuildBuyMoreGoldPopup(shopCanvas, shop);
        // Must follow the screen builders: it reads the screen fields they fill and the reset
        // question that BuildShopMenu stores, and none of these may be null by then.
        CoverScreens(shop);
        // Built before the death route, which needs the market's open method for its BONE MARKET
        // button.
        var skeletonShop = BuildSkeletonShop(shopCanvas);
        BuildDeathRoute(shop, skeletonShop);
        // The shops pick the first button of a screen themselves; every screen hands the focus back to its opener.
        foreach (var page in new[] { shop.Shop, shop.characterShop, shop.weaponShop, shop.itemShop, shop.goldShop, shop.buyMoreGoldPopup,
            skeletonShop.Shop, skeletonShop.characterShop, skeletonShop.weaponShop, skeletonShop.upgradeShop })
            if (page != null) page.AddComponent<Ui.MenuFocus>();
    }

    // ---- coins ----

    private void BuildCoins()
    {
        // Parent of the spawn points and also the carrier of CoinPointsNearPlayer, so the points
        // and the component that works with them live on one object.
        var coinPoints = engine.CreateObject("CoinSpawnPoints");
        var spawnerObject = engine.CreateObject("SpawnManagerGold");
        var spawner = spawnerObject.AddComponent<SpawnManagerGold>();
        spawner.spawnTime = CoinSpawnTime;
        // Half the arena less the margin: a 36 x 22 arena gives 16.5 and 9.5. The same two values
        // bound the grid below and are passed on to CoinPointsNearPlayer, so both keep to one
        // area.
        float halfW = ArenaWidth / 2 - CoinPointMargin, halfH = ArenaHeight / 2 - CoinPointMargin;
        // Counts only the points really made, since it is raised after the skip below; the names
        // CoinPoint0, CoinPoint1 and so on have no gaps.
        int n = 0;
        // Steps from the negative edge, so x takes -16.5, -11.5, -6.5, -1.5, 3.5, 8.5 and 13.5,
        // and y takes -9.5, -5, -0.5, 4 and 8.5. The extra 0.01 keeps a point that should land
        // exactly on the far edge from being lost to rounding in the repeated additions.
        for (float y = -halfH; y <= halfH + 0.01f; y += CoinPointSpacingY)
            for (float x = -halfW; x <= halfW + 0.01f; x += CoinPointSpacingX)
            {
                // Compares squares, which avoids a square root. Of the 35 grid places only (-1.5,
                // -0.5) is dropped: 2.25 + 0.25 = 2.5 is below 2.5 * 2.5 = 6.25. The next nearest,
                // (3.5, -0.5), gives 12.5 and stays, so 34 points remain.
                if (x * x + y * y < CoinStartClearRadius * CoinStartClearRadius) continue;
                var p = coinPoints.CreateChild("CoinPoint" + n++, new Vector3(x, y, 0));
                spawner.spawnPoints.Add(p.transform);
            }

        // Gets the spawner only after its list of points is filled. It holds the player's
        // transform, not a position, so it can follow the player through the run.
        var near = coinPoints.AddComponent<CoinPointsNearPlayer>();
        near.spawner = spawner;
        near.player = playerObject.transform;
        near.innerRadius = CoinRingInner;
        near.outerRadius = CoinRingOuter;
        near.arenaHalfSize = new Vector2(halfW, halfH);

        // Made before the coin because the coin's script keeps a reference to it.
        var sparkle = engine.CreateTemplate("GoldPickupParticle");
        Particles(sparkle, Effects.CoinSparkle, art.CoinSparkle);

        // The coin is built once as a template and handed to the spawner at the end, when every
        // component is in place; a change here reaches each coin made from it.
        var coin = engine.CreateTemplate("Gold");
        coin.layer = Layers.Pickup;
        var sr = coin.AddComponent<SpriteRenderer>();
        sr.sortingOrder = -1;
        var anim = coin.AddComponent<Animator>();
        anim.runtimeAnimatorController = art.CoinSkin;
        anim.Play(GameArt.CoinSpinState);
        var touch = coin.AddComponent<CircleCollider2D>();
        // A trigger reports the touch without acting as a solid obstacle, so a coin does not stop
        // whoever walks over it.
        touch.isTrigger = true;
        touch.radius = CoinRadius;
        var gold = coin.AddComponent<GoldScript>();
        gold.goldPickupParticle = sparkle;
        gold.coinPickup = sounds.Coin;
        spawner.Gold = coin;
    }

    // ---- HUD and the death route ----

    private void BuildHudGold(ShopManager shop)
    {
        // Sits on the HUD canvas, not the shop's, so it shows during the run and disappears with
        // the HUD at death; the shop screens therefore carry gold texts of their own.
        var counter = hudCanvas.CreateChild("GoldCounter");
        var bg = counter.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.Place(TopRight, new Vector2(-88, 20), new Vector2(150, 52));
        // With the pivot at the centre the offset names the icon's middle: 30 from the left edge
        // with a width of 34 covers 13 to 47. The same idiom places the coin in the other pills.
        UiFactory.Picture(counter, "GoldCoinIcon", art.CoinIcon, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(34, 34)).pivot = Centre;
        shop.goldAmountText = UiFactory.Label(counter, "GoldAmountText", "0", new LabelStyle(30) { Align = TextAlign.Right, Color = PriceColor }, new UiRect(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(90, 40)));
    }

    private void BuildDeathRoute(ShopManager shop, ShopManagerScript skeletonShop)
    {
        // Holds label, coin and number as one group, so the row can be moved by a single offset.
        var row = popupBox.CreateChild("GoldThisRunRow");
        // Place belongs to the image, so the row gets its position and size through one; the clear
        // colour set next keeps it from being seen.
        row.AddComponent<Image>().Place(Centre, new Vector2(0, 32), new Vector2(260, 36));
        row.GetComponent<Image>()!.color = Color.Clear;
        // The three parts are laid out around the middle of the row: this label's right edge ends
        // 30 left of it, the coin covers 16 to either side, and the number starts 28 right of it.
        // The pivots on the inner edges keep those gaps whatever the length of the text.
        UiFactory.Label(row, "GoldThisRunLabel", "GOLD", new LabelStyle(22) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(Centre, new Vector2(-30, 0), new Vector2(100, 32))).pivot = new Vector2(1f, 0.5f);
        UiFactory.Picture(row, "GoldThisRunIcon", art.CoinIcon, Centre, Vector2.Zero, new Vector2(32, 32));
        shop.goldAmountTextPopup = UiFactory.Label(row, "GoldAmountTextPopup", "0", new LabelStyle(30) { Align = TextAlign.Left, Color = PriceColor }, new UiRect(Centre, new Vector2(28, 0), new Vector2(110, 36)));
        shop.goldAmountTextPopup.pivot = new Vector2(0f, 0.5f);
        // The popup's way on is also the shop's: it clears the gold counted for the popup.
        popupNextButton.onClick.AddListener(shop.openDeathMenu);

        // The button object is named after the method it calls, by nameof, as are most buttons
        // here; renaming the method also changes the object's name, which matters to anything that
        // finds the button by it. This one and BONE MARKET mirror each other around the centre.
        UiFactory.Button(deathBox, nameof(ShopManager.openShop), "SHOP", Top, new Vector2(-DeathButtonX, DeathShopRowY), DeathButtonSize, shop.openShop, DeathButtonFont)
            .SameTextSizeAs(UiFactory.DeathMenuButtons);
        UiFactory.Button(deathBox, nameof(ShopManagerScript.openSkeletonShop), "BONE MARKET", Top, new Vector2(DeathButtonX, DeathShopRowY), DeathButtonSize, skeletonShop.openSkeletonShop, DeathButtonFont)
            .SameTextSizeAs(UiFactory.DeathMenuButtons);
    }

    // ---- the shop menu ----

    private GameObject resetConfirm = null!;

    /// <summary>
    /// Builds the main menu with its four tiles, then the reset question as a child of the menu, so
    /// that hiding the menu hides the question with it. The question is also kept in resetConfirm,
    /// because CoverScreens needs it later.
    /// </summary>
    private void BuildShopMenu(GameObject canvas, ShopManager shop)
    {
        var menu = canvas.CreateChild("Shop");
        UiFactory.Veil(menu, alpha: 0.72f);
        var box = UiFactory.Panel(menu, "ShopBox", ShopMenuSize);
        UiFactory.Label(box, "ShopTitle", "SHOP", new LabelStyle(60) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 56), new Vector2(500, 70)));
        shop.goldAmountShopText = GoldPill(box, shop, "ShopGold", new Vector2(-24, 24));
        shop.currentLevelShop = LevelPill(box, "ShopLevel", new Vector2(24, 24));

        // One row per tile; op names the button and, with a suffix, its icon and label. The order
        // of the rows decides the places in the 2 x 2 layout below.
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
            // The index's parity picks the column and its half the row: 0 gives (-175, -62), 1
            // gives (175, -62), 2 gives (-175, 110) and 3 gives (175, 110). With tiles of 330 x
            // 150 the gaps are 20 across and 22 down. A fifth tile would land on the third, as i =
            // 4 has the same column and row.
            var offset = new Vector2(i % 2 == 0 ? -175 : 175, i < 2 ? -62 : 110);
            // The button's own text stays empty, since icon and label are separate children with
            // places of their own.
            var b = UiFactory.Button(box, op, "", Centre, offset, new Vector2(330, 150), click);
            UiFactory.Picture(b.gameObject, op + "Icon", icon, Top, new Vector2(0, 18), new Vector2(80, 80)).pivot = Top;
            UiFactory.Label(b.gameObject, op + "Label", label, new LabelStyle(28), new UiRect(Bottom, new Vector2(0, -14), new Vector2(300, 36))).pivot = Bottom;
        }

        UiFactory.Button(box, nameof(ShopManager.exitShop), "BACK", BottomLeft, new Vector2(30, -26), new Vector2(220, 58), shop.exitShop).isBack = true;
        // BACK and RESET: one height, one baseline.
        var ask = UiFactory.Button(box, "AskResetProgress", "RESET", BottomRight, new Vector2(-30, -26), new Vector2(180, 58), () => { }, fontSize: 20);
        ask.textColor = LockColor;

        // Assigned to a local as well as the field, so that the button handlers below capture this
        // very object.
        var confirm = resetConfirm = menu.CreateChild("ResetConfirm");
        UiFactory.Veil(confirm, alpha: 0.6f);
        var cbox = UiFactory.Panel(confirm, "ResetConfirmBox", new Vector2(560, 300));
        UiFactory.Label(cbox, "ResetConfirmTitle", "RESET EVERYTHING?", new LabelStyle(34) { Color = LockColor }, new UiRect(Top, new Vector2(0, 50), new Vector2(520, 44)));
        UiFactory.Label(cbox, "ResetConfirmText", "Gold, level, heroes, weapons\nand scores are all lost.", new LabelStyle(22) { Color = UiFactory.DimColor }, new UiRect(Centre, new Vector2(0, -8), new Vector2(520, 70)));
        // Only hides the question; nothing stored is touched. It is also the back button, so
        // leaving with the back input keeps the progress.
        var keep = UiFactory.Button(cbox, "CancelReset", "KEEP", BottomLeft, new Vector2(40, -30), new Vector2(200, 56), () => confirm.SetActive(false));
        keep.isBack = true;
        // Puts the first focus on KEEP, so a confirm press carried over from RESET does not wipe
        // the progress.
        confirm.AddComponent<Ui.MenuFocus>().first = keep;
        UiFactory.Button(cbox, nameof(ShopManager.ResetProgress), "RESET", BottomRight, new Vector2(-40, -30), new Vector2(200, 56), () =>
        {
            // The only place in the shop's screens where the reset is called; the RESET button on
            // the menu itself merely opens this question.
            shop.ResetProgress();
            confirm.SetActive(false);
        }).textColor = LockColor;
        confirm.SetActive(false);
        // Added here and not when the button was made, because the question did not exist then;
        // the button was created with an empty action.
        ask.onClick.AddListener(() => confirm.SetActive(true));

        // Handing the menu over comes before hiding it, and the manager shows it later through
        // this field.
        shop.Shop = menu;
        menu.SetActive(false);
    }

    /// <summary>The gold total in a framed pill with the coin, and the button that leads to more gold.</summary>
    private Text GoldPill(GameObject parent, ShopManager shop, string name, Vector2 offsetFromTopRight, bool withMoreGold = true)
    {
        // Returns the number's text so the caller can store it in the field for its screen: each
        // screen has its own pill, and the manager has to write the total to each of them.
        var pill = parent.CreateChild(name);
        var bg = pill.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.color = new Color(0.85f, 0.8f, 0.9f, 1f);
        // With the plus button the pill moves 62 left: the button's width of 56 and a gap of 6.
        // Without it the pill takes the corner itself.
        bg.Place(TopRight, offsetFromTopRight + new Vector2(withMoreGold ? -62 : 0, 0), new Vector2(170, 56));
        UiFactory.Picture(pill, name + "Coin", art.CoinIcon, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(34, 34)).pivot = Centre;
        var text = UiFactory.Label(pill, name + "Text", "0", new LabelStyle(30) { Align = TextAlign.Right, Color = PriceColor }, new UiRect(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(110, 40)));
        text.pivot = new Vector2(1f, 0.5f);
        if (withMoreGold)
            UiFactory.Button(parent, nameof(ShopManager.BuyMoreGoldPopup), "+", TopRight, offsetFromTopRight, new Vector2(56, 56), shop.BuyMoreGoldPopup, fontSize: 34);
        return text;
    }

    private Text LevelPill(GameObject parent, string name, Vector2 offsetFromTopLeft)
    {
        // The caption LV is a label of its own, so the returned text holds just the number and
        // whoever updates it need not repeat the caption.
        var pill = parent.CreateChild(name);
        var bg = pill.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.color = new Color(0.85f, 0.8f, 0.9f, 1f);
        bg.Place(TopLeft, offsetFromTopLeft, new Vector2(150, 56));
        UiFactory.Label(pill, name + "Caption", "LV", new LabelStyle(24) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(50, 40))).pivot = new Vector2(0f, 0.5f);
        var text = UiFactory.Label(pill, name + "Text", "0", new LabelStyle(30) { Align = TextAlign.Right }, new UiRect(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(80, 40)));
        text.pivot = new Vector2(1f, 0.5f);
        return text;
    }

    /// <summary>The parts of a shop screen that its goods and its shop fields are wired to.</summary>
    private sealed record ShopScreenParts(GameObject Screen, GameObject Box, Text Gold, Text? Level, Text Feedback, Text LevelMessage);

    /// <summary>A sub-screen: veil, frame, title, gold and level, the way back, and two feedback lines.</summary>
    private ShopScreenParts SubScreen(GameObject canvas, ShopManager shop, string name, string title, bool isGoldScreen = false)
    {
        // Returns the parts and does not store them, because the manager has differently named
        // fields for each screen; the caller does that wiring.
        var screen = canvas.CreateChild(name);
        UiFactory.Veil(screen, alpha: 0.9f);
        var box = UiFactory.Panel(screen, name + "Box", ShopScreenSize);
        box.name = name + "Box";
        UiFactory.Label(box, name + "Title", title, new LabelStyle(48) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 48), new Vector2(560, 60)));
        // The gold screen is where "+" leads, and no level text is kept for it.
        var gold = GoldPill(box, shop, name + "Gold", new Vector2(-24, 22), withMoreGold: !isGoldScreen);
        // Null on the gold screen, so its caller has no level text to wire.
        var level = isGoldScreen ? null : LevelPill(box, name + "Level", new Vector2(24, 22));
        UiFactory.Button(box, nameof(ShopManager.backToShopMenu), "BACK", BottomLeft, new Vector2(28, -22), new Vector2(200, 56), shop.backToShopMenu).isBack = true;
        // This line and the level message share one rectangle and start empty. Text in both at
        // once would print one over the other, so one has to be empty while the other speaks.
        var feedback = UiFactory.Label(box, name + "Feedback", "", new LabelStyle(MessageFontSize) { Color = MessageColor }, new UiRect(Bottom, MessageOffset, MessageSize));
        var levelMessage = UiFactory.Label(box, name + "LevelMessage", "", new LabelStyle(MessageFontSize) { Color = MessageColor }, new UiRect(Bottom, MessageOffset, MessageSize));
        screen.SetActive(false);
        return new ShopScreenParts(screen, box, gold, level, feedback, levelMessage);
    }

    /// <summary>A tall card: picture, name, price with the coin, level lock, a line of text and the button.</summary>
    private ShopCard Card(GameObject parent, ShopManager shop, ShopGoods goods, Vector2 offset, Vector2 size,
        out Text price, out Text levelLabel, float blurbTop = 262)
    {
        // Everything shown comes from the goods' own card data; a new article needs a catalogue
        // entry, not a change here.
        var (name, title, blurb, picture) = (goods.Card.ObjectName, goods.Card.Title, goods.Card.Blurb, goods.Card.Picture(art));
        var card = parent.CreateChild(name);
        var bg = card.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.color = new Color(0.92f, 0.88f, 0.98f, 1f);
        bg.Place(Centre, offset, size);
        // The component is created early and filled as the parts appear; the card is complete only
        // when this method returns. Price text, list price and default mark are left to the
        // calling screen.
        var sc = card.AddComponent<ShopCard>();
        sc.picture = UiFactory.Picture(card, name + "Picture", picture, Top, new Vector2(0, 22), new Vector2(112, 112));
        sc.picture.pivot = Top;
        sc.lockIcon = UiFactory.Picture(card, name + "Lock", art.LockIcon, Top, new Vector2(0, 56), new Vector2(52, 52));
        sc.lockIcon.pivot = Top;
        UiFactory.Label(card, name + "Name", title, new LabelStyle(26), new UiRect(Top, new Vector2(0, 150), new Vector2(size.X - 16, 32)));
        price = UiFactory.Label(card, name + "Price", "", new LabelStyle(28) { Color = PriceColor }, new UiRect(Top, new Vector2(16, 190), new Vector2(150, 32)));
        // Two places for the price: 16 right of the middle when the coin stands before it, and
        // exactly in the middle when there is no coin, as for a word in place of a number. The
        // card can switch between them.
        sc.priceWithCoin = price.position;
        sc.priceWithoutCoin = new Vector2(0, 190);
        sc.coinIcon = UiFactory.Picture(card, name + "PriceCoin", art.CoinIcon, Top, new Vector2(-50, 192), new Vector2(28, 28));
        levelLabel = UiFactory.Label(card, name + "LevelReq", "", new LabelStyle(21) { Color = LockColor }, new UiRect(Top, new Vector2(0, 228), new Vector2(size.X - 8, 28)));
        // Goods without a blurb get no label at all, which leaves the space free for a caller's
        // own text.
        if (blurb.Length > 0)
            UiFactory.Label(card, name + "Blurb", blurb, new LabelStyle(20) { Color = UiFactory.DimColor }, new UiRect(Top, new Vector2(0, blurbTop), new Vector2(size.X - 16, 70)));
        // Lies exactly where the price does, in the dim colour, so the card can show one or the
        // other without the layout shifting.
        sc.listPriceLabel = UiFactory.Label(card, name + "ListPrice", "", new LabelStyle(28) { Color = UiFactory.DimColor }, new UiRect(Top, price.position, new Vector2(150, 32)));
        // The handler captures these goods, so each card buys its own article through the one Buy
        // method.
        sc.button = UiFactory.Button(card, goods.Card.Operation, "BUY", Bottom, new Vector2(0, -CardButtonInset), CardButtonSize, () => shop.Buy(goods));
        (sc.goods, sc.shop) = (goods, shop);
        // Registers the card with the manager; a card left out of this list would not be reached
        // by anything the manager does for all cards.
        shop.cards.Add(sc);
        sc.priceLabel = price;
        sc.priceColor = PriceColor;
        sc.warningColor = PriceWarningColor;
        sc.levelLabel = levelLabel;
        return sc;
    }

    /// <summary>A wide card for the weapon grid: picture on the left, name, price and level lock beside it, the button below.</summary>
    private ShopCard WideCard(GameObject parent, ShopManager shop, ShopGoods goods, Vector2 offset, Vector2 size, out Text price, out Text levelLabel)
    {
        // Follows the wiring of Card but has no blurb, as the weapon grid's rows leave no height
        // for one. A new ShopCard field has to be set in both methods.
        var (name, title, picture) = (goods.Card.ObjectName, goods.Card.Title, goods.Card.Picture(art));
        var card = parent.CreateChild(name);
        var bg = card.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.color = new Color(0.92f, 0.88f, 0.98f, 1f);
        bg.Place(Centre, offset, size);
        var sc = card.AddComponent<ShopCard>();
        // Text starts at 126 so that the longest name and "UNLOCK AT LEVEL 10" fit the card at the font's whole-pixel sizes.
        sc.picture = UiFactory.Picture(card, name + "Picture", picture, TopLeft, new Vector2(18, 34), new Vector2(96, 96));
        // Centred on the picture: 40 + 26 and 18 + 48 both give 66 across, and 56 + 26 and 34 + 48
        // both give 82 down. Moving or resizing one needs the other changed.
        sc.lockIcon = UiFactory.Picture(card, name + "Lock", art.LockIcon, TopLeft, new Vector2(40, 56), new Vector2(52, 52));
        UiFactory.Label(card, name + "Name", title, new LabelStyle(21) { Align = TextAlign.Left }, new UiRect(TopLeft, new Vector2(126, 26), new Vector2(size.X - 138, 30)));
        sc.coinIcon = UiFactory.Picture(card, name + "PriceCoin", art.CoinIcon, TopLeft, new Vector2(126, 68), new Vector2(26, 26));
        price = UiFactory.Label(card, name + "Price", "", new LabelStyle(26) { Align = TextAlign.Left, Color = PriceColor },
            new UiRect(TopLeft, new Vector2(160, 66), new Vector2(size.X - 180, 30)));
        // With the coin, which covers 126 to 152, the price starts at 160; without it the price
        // moves to 126, in line with the name.
        sc.priceWithCoin = price.position;
        sc.priceWithoutCoin = new Vector2(126, 66);
        levelLabel = UiFactory.Label(card, name + "LevelReq", "", new LabelStyle(17) { Align = TextAlign.Left, Color = LockColor }, new UiRect(TopLeft, new Vector2(126, 106), new Vector2(size.X - 138, 26)));
        sc.listPriceLabel = UiFactory.Label(card, name + "ListPrice", "", new LabelStyle(26) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(TopLeft, price.position, new Vector2(size.X - 180, 30)));
        sc.button = UiFactory.Button(card, goods.Card.Operation, "BUY", BottomRight, new Vector2(-CardButtonInset, -CardButtonInset), new Vector2(170, 46), () => shop.Buy(goods));
        (sc.goods, sc.shop) = (goods, shop);
        shop.cards.Add(sc);
        sc.priceLabel = price;
        sc.priceColor = PriceColor;
        sc.warningColor = PriceWarningColor;
        sc.levelLabel = levelLabel;
        return sc;
    }

    // ---- characters ----

    private void BuildCharacterScreen(GameObject canvas, ShopManager shop)
    {
        // The fields below are the manager's only link to this screen. Their names do not all tell
        // the screen: cannotAffordItem is the character screen's message line.
        var parts = SubScreen(canvas, shop, "CharacterShop", "CHARACTERS");
        var box = parts.Box;
        shop.characterShop = parts.Screen;
        shop.goldAmountCharacterShopText = parts.Gold;
        shop.currentLevelCharacterShop = parts.Level;
        shop.cannotAffordItem = parts.Feedback;
        shop.LowLevelCharacter = parts.LevelMessage;

        var goods = Catalog.Characters.Select(c => c.Goods).ToArray();
        // Four cards of 270 with three gaps of 20 take 1140 of the frame's 1200 pixels. Asking for
        // one row keeps the tall cards clear of the title and the bottom line.
        var grid = ShopCardGrid.For(goods.Length, new Vector2(270, 440), new Vector2(20, 0), preferredColumns: 4, maxRows: 1, centreY: -8);
        var cards = new ShopCard[goods.Length];
        for (int i = 0; i < goods.Length; i++)
        {
            // The level label is discarded because the card already holds it; the price is taken
            // back to write FREE on it.
            cards[i] = Card(box, shop, goods[i], grid.Offset(i), grid.CardSize, out var price, out _);
            if (IsFree(goods[i])) price.text = "FREE";
            else cards[i].listPrice = goods[i].PriceText;
            // Set for each card, so a paid one is plainly not the default. The group needs the
            // free one to fall back on when no stored choice is active.
            cards[i].isDefault = IsFree(goods[i]);
        }
        // Zip pairs by position, which is right because cards[i] was made from goods[i].
        SelectionGroup(PrefKeys.CharacterSelection, cards.Zip(goods).ToArray());
    }

    /// <summary>The goods every player has: equipped by a press, in use while nothing else of the group is.</summary>
    private static bool IsFree(ShopGoods goods) => goods.PurchasedKey is null && goods.Price == 0;

    /// <summary>
    /// Gives each card the key of its own choice and the keys of the whole group, so a card can
    /// tell whether another of its kind is the one in use. The cards share one array; changing it
    /// through one card would change it for all.
    /// </summary>
    private static void SelectionGroup(string[] keys, params (ShopCard card, ShopGoods goods)[] cards)
    {
        foreach (var (card, goods) in cards)
        {
            card.selectionKey = goods.ActiveKey;
            card.groupKeys = keys;
        }
    }

    // ---- weapons ----

    private void BuildWeaponScreen(GameObject canvas, ShopManager shop)
    {
        // Same steps as the character screen, with wide cards in two rows and the weapons' own
        // group of keys.
        var parts = SubScreen(canvas, shop, "WeaponShop", "WEAPONS");
        var box = parts.Box;
        shop.weaponShop = parts.Screen;
        shop.goldAmountCharacterWeaponShopText = parts.Gold;
        shop.currentLevelWeaponShop = parts.Level;
        shop.feedbackTextWeaponShop = parts.Feedback;
        shop.LowLevelWeapon = parts.LevelMessage;

        // Cheapest first, left to right, then the next row: the free sword leads.
        var goods = Catalog.WeaponGoods;
        // The row limit and the card height belong together: a third row would need 3 * 205 + 2 *
        // 13 = 641 pixels, nearly the whole 680-high frame.
        var grid = ShopCardGrid.For(goods.Length, WeaponCardSize, WeaponCardGap, preferredColumns: 3, maxRows: 2, WeaponGridCentreY);
        var cards = new ShopCard[goods.Length];
        for (int i = 0; i < goods.Length; i++)
        {
            cards[i] = WideCard(box, shop, goods[i], grid.Offset(i), grid.CardSize, out var price, out _);
            if (IsFree(goods[i])) price.text = "FREE";
            else cards[i].listPrice = goods[i].PriceText;
            cards[i].isDefault = IsFree(goods[i]);
        }
        SelectionGroup(PrefKeys.WeaponSelection, cards.Zip(goods).ToArray());
    }

    // ---- one-run items ----

    private void BuildItemScreen(GameObject canvas, ShopManager shop)
    {
        // The manager's names differ from the screen's here: goldAmountUpgradesShopText is the
        // item screen's gold total.
        var parts = SubScreen(canvas, shop, "ItemShop", "ITEMS");
        var box = parts.Box;
        shop.feedbackTextItemShop = parts.Feedback;
        shop.itemShop = parts.Screen;
        shop.goldAmountUpgradesShopText = parts.Gold;
        shop.currentLevelItemShop = parts.Level;
        UiFactory.Label(box, "ItemShopHint", "Each item lasts for your next run.", new LabelStyle(22) { Color = UiFactory.DimColor }, new UiRect(Top, new Vector2(0, 116), new Vector2(700, 28)));

        var items = Catalog.Items;
        var grid = ShopCardGrid.For(items.Length, new Vector2(320, 420), new Vector2(40, 0), preferredColumns: 3, maxRows: 1, centreY: 20);
        // Items last one run and are not chosen from a group, so no default or selection keys are
        // set. The blurb starts at 240 and not 262.
        for (int i = 0; i < items.Length; i++) Card(box, shop, items[i], grid.Offset(i), grid.CardSize, out _, out _, blurbTop: 240);
    }

    // ---- gold ----

    private void BuildGoldScreen(GameObject canvas, ShopManager shop)
    {
        // Opened from the menu's tile and from the popup's DOUBLE GOLD button. It has no plus
        // button, as that would lead back to the popup that points here.
        var parts = SubScreen(canvas, shop, "GoldShop", "GOLD", isGoldScreen: true);
        var box = parts.Box;
        shop.goldShop = parts.Screen;
        shop.goldAmountGoldShopText = parts.Gold;
        shop.feedbackTextGoldShop = parts.Feedback;

        // A single card with the advice panel beside it: the card spans -390 to -10 around the
        // centre and the panel 20 to 440, a gap of 30.
        var card = Card(box, shop, Catalog.PermanentDoubleGold, new Vector2(-200, -8), new Vector2(380, 440), out _, out _);
        shop.doubleGoldUpgradeFlavorText = UiFactory.Label(card.gameObject, "DoubleGoldUpgradeFlavorText", "A dragon's lucky charm.\nEvery coin you pick up\ncounts twice. Forever.", new LabelStyle(20) { Color = UiFactory.DimColor }, new UiRect(Top, new Vector2(0, 232), new Vector2(360, 90)));

        var info = UiFactory.Panel(box, "GoldInfo", new Vector2(420, 440), new Vector2(230, -8));
        UiFactory.Picture(info, "GoldInfoCoin", art.CoinIcon, Top, new Vector2(0, 30), new Vector2(72, 72)).pivot = Top;
        UiFactory.Label(info, "GoldInfoTitle", "HOW TO GET GOLD", new LabelStyle(26) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 130), new Vector2(400, 34)));
        UiFactory.Label(info, "GoldInfoText", "Coins appear around the\narena during a run.\nWalk over them to collect:\nthey are saved at once.", new LabelStyle(20), new UiRect(Top, new Vector2(0, 200), new Vector2(400, 110)));
        shop.maxLevelUpgradeFlavorText = UiFactory.Label(info, "MaxLevelUpgradeFlavorText", "Reach level 15 and every\nhero and weapon is yours\nto buy.", new LabelStyle(20) { Color = UiFactory.DimColor }, new UiRect(Bottom, new Vector2(0, -30), new Vector2(400, 90)));
    }

    private void BuildBuyMoreGoldPopup(GameObject canvas, ShopManager shop)
    {
        // A child of the canvas and not of one screen, because the plus button opens it from
        // several; CoverScreens lists it as a cover for each of them.
        var popup = canvas.CreateChild("BuyMoreGoldPopup");
        UiFactory.Veil(popup, alpha: 0.6f);
        var box = UiFactory.Panel(popup, "BuyMoreGoldBox", new Vector2(600, 380));
        UiFactory.Picture(box, "BuyMoreGoldCoin", art.CoinIcon, Top, new Vector2(0, 26), new Vector2(64, 64)).pivot = Top;
        UiFactory.Label(box, "BuyMoreGoldTitle", "NEED MORE GOLD?", new LabelStyle(36) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 124), new Vector2(560, 44)));
        UiFactory.Label(box, "BuyMoreGoldText", "Grab the coins in the arena,\nor make every coin count twice\nwith the Double Gold upgrade.", new LabelStyle(22), new UiRect(Top, new Vector2(0, 196), new Vector2(560, 90)));
        UiFactory.Button(box, nameof(ShopManager.OpenGoldShop), "DOUBLE GOLD", BottomLeft, new Vector2(36, -28), new Vector2(250, 58), shop.OpenGoldShop, fontSize: 22);
        UiFactory.Button(box, nameof(ShopManager.DisableBuyMoreGoldPopup), "CLOSE", BottomRight, new Vector2(-36, -28), new Vector2(220, 58), shop.DisableBuyMoreGoldPopup).isBack = true;
        shop.buyMoreGoldPopup = popup;
        popup.SetActive(false);
    }

    /// <summary>Screens left shown beneath another (the weapon screen under the gold screen, any screen under a popup) take no input meanwhile.</summary>
    private void CoverScreens(ShopManager shop)
    {
        // The null-forgiving marks rest on the call order in BuildEconomy: each of these fields
        // has been filled by its builder.
        var popup = shop.buyMoreGoldPopup!;
        Cover(shop.Shop!, popup, resetConfirm);
        Cover(shop.characterShop!, popup);
        Cover(shop.weaponShop!, popup, shop.goldShop!);
        Cover(shop.itemShop!, popup);
        Cover(shop.goldShop!, popup);
    }

    /// <summary>
    /// Call it once for each screen with all its covers, since each call adds another component.
    /// </summary>
    private static void Cover(GameObject screen, params GameObject[] covers) =>
        screen.AddComponent<ShopScreenCover>().covers.AddRange(covers);

    // ---- the second screen set: the bone market ----

    private ShopManagerScript BuildSkeletonShop(GameObject canvas)
    {
        // The market has a holder object of its own, unlike the main shop, whose manager sits on
        // the player. Its three screens are children of its menu, so hiding the menu hides them
        // all.
        var holder = engine.CreateObject("BoneMarket");
        var market = holder.AddComponent<ShopManagerScript>();
        market.player = player;
        market.scoreCanvas = null; // as the main shop's: the HUD stays hidden after a death

        market.deathMenu = player.deathMenu;
        // The market gets the canvas of the death menu as well as the menu itself; menuCanvas must
        // therefore carry a Canvas by now.
        market.deathCanvas = menuCanvas.GetComponent<Canvas>();

        var menu = canvas.CreateChild("BoneMarketMenu");
        UiFactory.Veil(menu, alpha: 0.8f);
        var box = UiFactory.Panel(menu, "BoneMarketBox", ShopMenuSize);
        UiFactory.Label(box, "BoneMarketTitle", "BONE MARKET", new LabelStyle(52) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 56), new Vector2(600, 64)));
        // The gold, once, in the shop's own pill (coin and number) at the top right; no second line under the title.
        market.goldAmountText = MarketGoldPill(box, "BoneMarketGold", new Vector2(170, 56), 30);
        var tiles = new (string op, string label, Sprite icon, Action click)[]
        {
            (nameof(ShopManagerScript.openCharShop), "CHARACTERS", art.SkeletonPortrait, market.openCharShop),
            (nameof(ShopManagerScript.openWeaponShop), "RELICS", art.PickupAxe, market.openWeaponShop),
            (nameof(ShopManagerScript.openUpgradeShop), "CHARMS", art.HeartIcon, market.openUpgradeShop),
        };
        // Keeps the buttons in the order of the rows above, because the fields below take them by
        // index; reordering the rows without the fields would swap the market's buttons.
        var buttons = new Button[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var (op, label, icon, click) = tiles[i];
            // Centres at -240, 0 and 240; with a width of 220 the gaps are 20. A fourth tile would
            // need a new formula to stay centred.
            var b = UiFactory.Button(box, op, "", Centre, new Vector2(-240 + i * 240, 10), new Vector2(220, 190), click);
            UiFactory.Picture(b.gameObject, op + "Icon", icon, Top, new Vector2(0, 22), new Vector2(96, 96)).pivot = Top;
            UiFactory.Label(b.gameObject, op + "Label", label, new LabelStyle(24), new UiRect(Bottom, new Vector2(0, -18), new Vector2(210, 32))).pivot = Bottom;
            buttons[i] = b;
        }
        market.OpenCharShop = buttons[0];
        market.OpenWeaponShop = buttons[1];
        market.OpenUpgradeShop = buttons[2];
        UiFactory.Button(box, nameof(ShopManagerScript.exitShop), "BACK", BottomLeft, new Vector2(30, -26), new Vector2(220, 58), market.exitShop).isBack = true;
        market.Shop = menu;

        // Character screen: the skeleton.
        var chars = MarketScreen(menu, market, "BoneMarketCharacters", "CHARACTERS", out market.goldAmountCharShop);
        // Put together by hand, since Card is tied to ShopManager and its goods while this
        // purchase goes through the market's own method.
        var card = chars.CreateChild("SkeletonCard");
        var bg = card.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.Place(Centre, new Vector2(0, 10), new Vector2(320, 400));
        UiFactory.Picture(card, "SkeletonPicture", art.SkeletonPortrait, Top, new Vector2(0, 24), new Vector2(128, 128)).pivot = Top;
        UiFactory.Label(card, "SkeletonName", "SKELETON", new LabelStyle(28), new UiRect(Top, new Vector2(0, 170), new Vector2(300, 34)));
        // The text is built from the catalogue's price, so the label follows a change there; the
        // market keeps the label to alter it later.
        market.skeletonCharPrice = UiFactory.Label(card, "SkeletonPrice", Catalog.SkeletonPrice + "G", new LabelStyle(28) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 214), new Vector2(300, 34)));
        UiFactory.Label(card, "SkeletonBlurb", "Rattles, but never\ncomplains.", new LabelStyle(18) { Color = UiFactory.DimColor }, new UiRect(Top, new Vector2(0, 262), new Vector2(300, 50)));
        market.buyChar1Button = UiFactory.Button(card, nameof(ShopManagerScript.buySkeletonChar), "BUY", Bottom, new Vector2(0, -20), CardButtonSize, market.buySkeletonChar);
        // The market needs both colours to show whether the gold covers the price and to change
        // back again.
        market.priceColor = PriceColor;
        market.tooDearColor = PriceWarningColor;
        // MarketScreen returns the inner box, but the market must show and hide the whole screen
        // with its veil, which is the box's parent. The same step is needed for relics and charms.
        market.characterShop = chars.transform.parent!.gameObject;

        // Weapon and upgrade screens: item lists built from item records.
        var relics = MarketScreen(menu, market, "BoneMarketRelics", "RELICS", out market.goldAmountWeaponShop);
        ItemList(relics, "RelicList", Catalog.Relics);
        market.weaponShop = relics.transform.parent!.gameObject;
        var charms = MarketScreen(menu, market, "BoneMarketCharms", "CHARMS", out market.goldAmountUpgradeShop);
        ItemList(charms, "CharmList", Catalog.Charms);
        market.upgradeShop = charms.transform.parent!.gameObject;
        // Runs after the three screens are stored; while one of them is open the menu beneath must
        // not take presses.
        Cover(menu, market.characterShop, market.weaponShop, market.upgradeShop);

        menu.SetActive(false);
        return market;
    }

    /// <summary>
    /// Carries the cost twice: as text for display and as a number for comparing. A cost of 120
    /// gives "120G" and 120, both from the one record, so they cannot differ.
    /// </summary>
    private ShopItem Item(MarketPiece piece) =>
        new() { sprite = piece.Art(art), itemName = piece.Name, goldCost = piece.Cost + "G", cost = piece.Cost };

    /// <summary>
    /// Returns the box, the place for content, and hands the gold text out separately so the caller
    /// can pass a market field straight in.
    /// </summary>
    private GameObject MarketScreen(GameObject menu, ShopManagerScript market, string name, string title, out Text? gold)
    {
        var screen = menu.CreateChild(name);
        UiFactory.Veil(screen, alpha: 0.9f);
        var box = UiFactory.Panel(screen, name + "Box", ShopScreenSize);
        UiFactory.Label(box, name + "Title", title, new LabelStyle(48) { Color = PriceColor }, new UiRect(Top, new Vector2(0, 48), new Vector2(600, 60)));
        gold = MarketGoldPill(box, name + "Gold", new Vector2(300, 56), 24);
        UiFactory.Button(box, nameof(ShopManagerScript.backToShopMenu), "BACK", BottomLeft, new Vector2(28, -22), new Vector2(200, 56), market.backToShopMenu).isBack = true;
        screen.SetActive(false);
        return box;
    }

    /// <summary>The bone market's gold in the main shop's pill: panel, coin, the text right-aligned in the price colour.</summary>
    private Text MarketGoldPill(GameObject box, string name, Vector2 size, float fontSize)
    {
        // The pill takes the suffix and the number keeps the plain name, so looking up the given
        // name finds the text.
        var pill = box.CreateChild(name + "Pill");
        var bg = pill.AddComponent<Image>();
        bg.sprite = art.Panel;
        bg.sliceBorder = GameArt.PanelBorder;
        bg.color = new Color(0.85f, 0.8f, 0.9f, 1f);
        bg.Place(TopRight, new Vector2(-24, 22), size);
        UiFactory.Picture(pill, name + "Coin", art.CoinIcon, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(34, 34)).pivot = Centre;
        // Taking 70 off the pill's width fixes the text's left edge at 54 for any size: 170 - 16 -
        // 100 and 300 - 16 - 230 both give 54, just right of the coin, which ends at 49.
        var text = UiFactory.Label(pill, name, "0", new LabelStyle(fontSize) { Align = TextAlign.Right, Color = PriceColor }, new UiRect(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(size.X - 70, 40)));
        text.pivot = new Vector2(1f, 0.5f);
        return text;
    }

    /// <summary>
    /// Prepares an empty container, one hidden entry as a template and the list of items, then
    /// gives all three to a Shop component on the box.
    /// </summary>
    private void ItemList(GameObject box, string name, MarketPiece[] pieces)
    {
        var container = box.CreateChild(name + "Entries");
        // The image exists to give the container a place and size; the clear colour makes it
        // invisible.
        container.AddComponent<Image>().Place(Centre, new Vector2(0, 0), new Vector2(1000, 420));
        container.GetComponent<Image>()!.color = Color.Clear;
        var layout = container.AddComponent<ShopListLayout>();
        layout.columns = 2;
        // The 1000 x 420 container split into two columns and two rows has cells of 500 x 210, and
        // the first cell's centre lies at (-250, -105) from the middle. Entries of 460 x 180 leave
        // 40 and 30 between them. More than four pieces would need a taller container or smaller
        // cells.
        layout.origin = new Vector2(-250, -105);
        layout.spacing = new Vector2(500, 210);

        var template = box.CreateChild(name + "Entry");
        // The entry is a button without a click handler, so it can look like a card while a press
        // buys nothing.
        var entry = template.AddComponent<Button>();
        entry.sprite = art.Panel;
        entry.sliceBorder = GameArt.PanelBorder;
        entry.Place(Centre, Vector2.Zero, new Vector2(460, 180));
        // The coin is only a placeholder picture, and the name and price below start empty; they
        // mark places and styles for each piece's own values.
        UiFactory.Picture(template, "EntryPicture", art.CoinIcon, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(112, 112)).pivot = Centre;
        UiFactory.Label(template, "EntryName", "", new LabelStyle(28) { Align = TextAlign.Left }, new UiRect(new Vector2(0f, 0.5f), new Vector2(170, -24), new Vector2(270, 36))).pivot = new Vector2(0f, 0.5f);
        UiFactory.Label(template, "EntryPrice", "", new LabelStyle(28) { Align = TextAlign.Left, Color = PriceColor }, new UiRect(new Vector2(0f, 0.5f), new Vector2(170, 24), new Vector2(270, 36))).pivot = new Vector2(0f, 0.5f);
        // Goods on show, not for sale: the card says so, in the corner where a shop card has its button.
        UiFactory.Label(template, "EntryOnShow", "ON SHOW", new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(BottomRight, new Vector2(-26, -22), new Vector2(160, 24)));
        // Hidden so that the blank entry itself is not seen between the real ones.
        template.SetActive(false);

        // Added last, when the container and the template are ready. The items keep the
        // catalogue's order.
        var list = box.AddComponent<Shop>();
        list.shopItem = pieces.Select(Item).ToArray();
        list.shopContainer = container.transform;
        list.shopItemTemplate = template;
    }
}
