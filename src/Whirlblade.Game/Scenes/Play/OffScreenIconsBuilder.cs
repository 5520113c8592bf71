using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The arrow that follows the bomb and the edge icons for what a player wants to find out of view:
/// bombs, coins, weapon pickups and (while unarmed) crates. Built last, over everything built before.
/// </summary>
public static class OffScreenIconsBuilder
{
    /// <summary>Tint of the arrow that follows the bomb (drawn white, pointing up): white-hot, never the slimes' red.</summary>
    public static readonly Color BombArrowColor = Color.Hex("#f2efe6");
    /// <summary>Drawn above the arena's sprites.</summary>
    public const int BombArrowSortingOrder = 50;
    /// <summary>Side of an edge icon in reference pixels before the resolution factor (x2: 44 reference pixels).</summary>
    public const float IndicatorIconSize = 22f;
    /// <summary>
    /// Edge icon frame tints: what is out there, told apart at a glance and by lightness too, so that
    /// they stay apart for the common colour-vision deficiencies (white bomb, gold coin, cyan pickup).
    /// </summary>
    public static readonly Color BombIndicatorColor = Color.Hex("#f2efe6"),
        CoinIndicatorColor = Color.Hex("#f7d64a"), PickupIndicatorColor = Color.Hex("#84e0f2"), CrateIndicatorColor = Color.Hex("#d9a35e");
    /// <summary>The symbol inside an edge icon's frame lets a little of the world through.</summary>
    public static readonly Color IndicatorSymbolTint = new(1f, 1f, 1f, 0.9f);
    /// <summary>Size of the symbol inside an edge icon's frame against the frame.</summary>
    public const float IndicatorSymbolScale = 0.42f;

    internal static void Build(PlayKit kit, Player player)
    {
        var arrow = kit.Engine.CreateObject("BombArrow");
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.sprite = kit.Art.IndicatorArrow;
        arrowSprite.color = BombArrowColor;
        arrowSprite.sortingOrder = BombArrowSortingOrder;
        arrowSprite.enabled = false;
        arrow.AddComponent<OffScreenIndicator>().arrowRenderer = arrowSprite;

        IndicateOffScreenThings(kit, player);
    }

    /// <summary>
    /// Spawned things are all copies, so the icon goes on the templates their spawners copy (the bomb
    /// spawner's bomb, the gold spawner's coin, the pickup manager's drop list).
    /// </summary>
    private static void IndicateOffScreenThings(PlayKit kit, Player player)
    {
        var (engine, art, _) = kit;
        var bombIcon = IndicatorFrame(BombIndicatorColor);
        var coinIcon = IndicatorFrame(CoinIndicatorColor);
        var pickupIcon = IndicatorFrame(PickupIndicatorColor);
        foreach (var go in engine.AllObjects)
        {
            var bombs = go.GetComponent<SpawnManagerBombs>();
            if (bombs != null && bombs.Bomb != null) Indicate(bombs.Bomb, bombIcon, art.Bomb);
            var gold = go.GetComponent<SpawnManagerGold>();
            if (gold != null && gold.Gold != null) Indicate(gold.Gold, coinIcon, art.CoinIcon);
            var pickups = go.GetComponent<PickupManager>();
            if (pickups != null)
                foreach (var item in pickups.items)
                    if (item != null) Indicate(item, pickupIcon, item.GetComponent<SpriteRenderer>()?.sprite);
        }
        // Crates, while the player has no weapon: they are where the next one comes from.
        var crateIcon = IndicatorFrame(CrateIndicatorColor);
        var manager = player.weaponManager;
        foreach (var go in engine.AllObjects)
        {
            if (go.GetComponent<Crate>() == null) continue;
            var ind = Indicate(go, crateIcon, art.Crate);
            var gate = go.AddComponent<UnarmedCrateIndicator>();
            gate.indicator = ind;
            gate.weaponManager = manager;
            gate.player = player;
        }
    }

    // The style draws nothing itself: the frame texture is the whole box.
    private static GuiStyle IndicatorStyle() => new() { color = Color.Clear };

    private static ScreenIndicator Indicate(GameObject template, Texture2D icon, Sprite? symbol)
    {
        if (template.GetComponent<ScreenIndicator>() is { } existing) return existing;
        var ind = template.AddComponent<ScreenIndicator>();
        ind.icon = icon;
        ind.iconSize = IndicatorIconSize;
        ind.gooey = IndicatorStyle();
        // Inside the frame: the object's own picture, so the icon says what is out there.
        ind.symbol = symbol;
        ind.symbolCentre = IndicatorFrameCentre;
        ind.symbolScale = IndicatorSymbolScale;
        ind.symbolTint = IndicatorSymbolTint;
        return ind;
    }

    private static readonly Dictionary<Color, Texture2D> badges = new();

    /// <summary>Where the centre of an edge icon's frame sits in its texture (0..1 of the side): below the pointer.</summary>
    public static readonly Vector2 IndicatorFrameCentre = new(0.5f, 19f / 32f);

    /// <summary>
    /// An edge icon's frame, looking like interface and not like something on the floor: a dark,
    /// see-through round badge with a ring in <paramref name="tint"/> and a pointer on top that the
    /// indicator turns toward its object (the symbol of what is out there is drawn inside, upright).
    /// Round, and twice the art's resolution, so that it stays clean at any turn. Made once per tint.
    /// </summary>
    public static Texture2D IndicatorFrame(Color tint)
    {
        lock (badges)
        {
            if (badges.TryGetValue(tint, out var made)) return made;
            const int size = 32;
            const float cx = 16f, cy = 19f, outer = 12.5f, ring = 11f, fill = 9f;
            const byte borderAlpha = 230, fillAlpha = 160;
            var outline = Palette.Game['k'];
            var img = new ImageData(size, size);
            void Put(int x, int y, Color c, byte a) =>
                img.SetPixel(x, y, (byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), a);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy, r = MathF.Sqrt(dx * dx + dy * dy);
                    // The pointer: a triangle from the ring's top up to the texture's edge.
                    float half = (y + 0.5f - 0.5f) * 0.55f;
                    bool pointer = y < cy - ring && MathF.Abs(x + 0.5f - cx) <= half;
                    bool pointerEdge = pointer && MathF.Abs(x + 0.5f - cx) > half - 1.2f;
                    if (r <= fill) Put(x, y, outline, fillAlpha);
                    else if (r <= ring) Put(x, y, tint, borderAlpha);
                    else if (pointer) Put(x, y, pointerEdge ? outline : tint, borderAlpha);
                    else if (r <= outer) Put(x, y, outline, borderAlpha);
                }
            made = new Texture2D("IndicatorFrame" + badges.Count, img);
            badges[tint] = made;
            return made;
        }
    }
}
