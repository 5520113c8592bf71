/*
 * Draws the crate and the weapon pickups that stand on a glowing pedestal. BuildPickups is the
 * entry: BuildWeaponPickups registers one sprite per weapon art through PickupRows, and the
 * properties are then filled by looking those sprites up by name.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public Sprite Crate { get; private set; } = null!;
    public Sprite PickupDagger { get; private set; } = null!;
    public Sprite PickupSword { get; private set; } = null!;
    public Sprite PickupAxe { get; private set; } = null!;
    public Sprite PickupAllWeapons { get; private set; } = null!;
    public Sprite PickupThrowingDagger { get; private set; } = null!;
    public Sprite PickupShuriken { get; private set; } = null!;
    public Sprite PickupBaguette { get; private set; } = null!;
    public Sprite PickupIceStaff { get; private set; } = null!;
    public Sprite PickupFlamethrower { get; private set; } = null!;
    public Sprite PickupSparkle { get; private set; } = null!;

    private const int PickupSize = 20;

    private static string[] CrateRows()
    {
        var c = new PixelCanvas(16, 16);
        c.Fill(0, 0, 16, 16, 'B').Frame(0, 0, 16, 16, 'k');
        c.Fill(3, 3, 10, 10, 'b');
        // A plank two texels thick running from bottom left to top right. Its last texel lands on
        // column 13, which the frame drawn next covers, so the frame has to come after it.
        for (int i = 3; i < 13; i++) { c.Plot(i, 15 - i, 'B'); c.Plot(i + 1, 15 - i, 'B'); }
        c.Frame(2, 2, 12, 12, 'k');
        c.Fill(1, 1, 14, 1, 't');
        // Corner nails, drawn last because the highlight on row 1 would hide the upper two.
        foreach (var (x, y) in new[] { (1, 1), (14, 1), (1, 14), (14, 14) }) c.Plot(x, y, 's');
        return c.ToRows();
    }

    /// <summary>A weapon standing on a glowing pedestal: the glow says "pick me up", the weapon says what.</summary>
    private static string[] PickupRows(char glow, char rim, params (string[] art, int dx)[] items)
    {
        var c = new PixelCanvas(PickupSize, PickupSize);
        c.Ellipse(10, 16.5f, 9, 3.5f, 'k').Ellipse(10, 16.5f, 8, 2.5f, rim).Ellipse(10, 16f, 6, 1.6f, glow);
        foreach (var (art, dx) in items)
        {
            int x = (PickupSize - art[0].Length) / 2 + dx;
            // Art stands with its foot on row 16: the 13-row dagger starts at row 4 and the 17-row
            // sword at row 0. Taller art is held at the top edge, so the 20-row baguette reaches
            // the bottom.
            int y = Math.Max(0, 17 - art.Length);
            c.Blit(art, x, y);
        }
        return c.ToRows();
    }

    private void BuildPickups()
    {
        Crate = Add("Crate", CrateRows());
        // Has to run before the PickupOf lookups below, which only find sprites already
        // registered.
        BuildWeaponPickups();
        string[] dagger = WeaponRows("Dagger"), sword = WeaponRows("Sword");
        // Items are drawn in order, so the sword in the middle overlaps the dagger and the axe.
        PickupAllWeapons = Add("PickupAllWeapons", PickupRows('w', 'P', (dagger, -6), (AxeRows, 5), (sword, 0)));
        (PickupDagger, PickupSword, PickupAxe, PickupBaguette) = (PickupOf("Dagger"), PickupOf("Sword"), PickupOf("Axe"), PickupOf("Baguette"));
        (PickupThrowingDagger, PickupShuriken, PickupIceStaff, PickupFlamethrower) =
            (PickupOf("ThrowingDagger"), PickupOf("Shuriken"), PickupOf("IceStaff"), PickupOf("Flamethrower"));
        PickupSparkle = Add("PickupSparkle", new[] { "...w...", "...y...", "..yyy..", "wyywyyw", "..yyy..", "...y...", "...w..." });
    }
}
