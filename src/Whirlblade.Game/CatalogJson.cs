using System.Text;
using System.Text.Json;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game;

/// <summary>
/// The catalog as JSON, for tools outside the game (<c>whirlblade catalog --json</c>): every good with the
/// shop screen it is sold on, the operation its button runs, its price, level and stored keys; and every
/// weapon with its slot, pickup, drop place and crate band.
/// </summary>
public static class CatalogJson
{
    /// <summary>The shop operation that opens the screen <paramref name="goods"/> are sold on.</summary>
    public static string ScreenOf(ShopGoods goods) =>
        Array.Exists(Catalog.Characters, c => c.Goods == goods) ? nameof(ShopManager.OpenCharacterShop)
        : Array.IndexOf(Catalog.WeaponGoods, goods) >= 0 ? nameof(ShopManager.OpenWeaponShop)
        : goods.Permanent ? nameof(ShopManager.OpenGoldShop)
        : nameof(ShopManager.OpenItemShop);

    public static string Write()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("goods");
            foreach (var g in Catalog.AllGoods)
            {
                w.WriteStartObject();
                w.WriteString("name", g.Name);
                w.WriteString("screen", ScreenOf(g));
                w.WriteString("operation", g.Card.Operation);
                w.WriteNumber("price", g.Price);
                w.WriteNumber("level", g.Level);
                w.WriteString("purchasedKey", g.PurchasedKey);
                w.WriteString("activeKey", g.ActiveKey);
                // Kept once bought: what a player saves toward (characters and weapons with a purchased key).
                w.WriteBoolean("lasting", Array.IndexOf(Catalog.LastingGoods, g) >= 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("weapons");
            foreach (var k in Catalog.Weapons)
            {
                w.WriteStartObject();
                w.WriteString("name", k.ObjectName);
                w.WriteString("kind", k is TimedWeaponKind ? "timed" : "melee");
                w.WriteNumber("slot", k.Slot);
                w.WriteString("equipOperation", k.EquipOperation);
                w.WriteString("pickup", k.Pickup.Name);
                w.WriteNumber("dropIndex", k.Pickup.DropAt);
                if (k.Band is { } band) w.WriteNumber("bandFrom", band.From);
                if (k.Goods is { } goods) w.WriteString("goods", goods.Name);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
