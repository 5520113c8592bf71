using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public const string FlameState = "Flame";

    public Sprite Dagger { get; private set; } = null!;
    public Sprite Sword { get; private set; } = null!;
    public Sprite Axe { get; private set; } = null!;
    public Sprite Baguette { get; private set; } = null!;
    public Sprite ThrowingDagger { get; private set; } = null!;
    public Sprite ThrowingDaggerProjectile { get; private set; } = null!;
    public Sprite Shuriken { get; private set; } = null!;
    public Sprite ShurikenProjectile { get; private set; } = null!;
    public Sprite ProjectileHitParticle { get; private set; } = null!;
    public Sprite IceStaff { get; private set; } = null!;
    /// <summary>Every row is the same, so the beam can be stretched to any length.</summary>
    public Sprite IceBeam { get; private set; } = null!;
    public Sprite Flamethrower { get; private set; } = null!;
    /// <summary>Flame cone pointing up, its narrow end at the pivot.</summary>
    public SpriteAnimation Flame { get; private set; } = null!;

    // Melee weapons point up with the pivot on the grip, where the swing orbit holds them.
    private static string[] Blade(int length, string guard, string grip, int gripLength, string pommel)
    {
        int w = guard.Length;
        string Centre(string s) => s.PadLeft((w + s.Length) / 2, '.').PadRight(w, '.');
        return new[] { Centre("kk") }
            .Concat(PixelArt.Repeat(Centre("kwsk"), length))
            .Append(new string('k', w)).Append(guard)
            .Concat(PixelArt.Repeat(Centre("k" + grip + "k"), gripLength))
            .Append(Centre("k" + pommel + "k")).Append(Centre("kkkk"))
            .ToArray();
    }

    private static readonly string[] AxeRows = PixelArt.Stack(
        new[]
        {
            "...kk...kk..", "..kbBk.kswk.", "..kbBkksswwk", "..kbBkgssswk", "..kbBkgssswk",
            "..kbBkgssswk", "..kbBkksswwk", "..kbBk.kswk.", "..kbBk..kk..",
        },
        PixelArt.Repeat("..kbBk......", 5).Append("..kkkk......").ToArray());

    private static readonly string[] BaguetteRows = PixelArt.Stack(
        new[] { ".kkkk.", "kBttBk" },
        Enumerable.Range(0, 4).SelectMany(_ => new[] { "ktttBk", "kBBttk", "ktBBtk", "kttBBk" })
            .Append("kBttBk").Append(".kkkk.").ToArray());

    private static readonly string[] KunaiRows =
    {
        "...k...", "..kwk..", ".kwwsk.", ".kwssk.", "kwwsssk", ".kwssk.", "..kwk..",
        "..kkk..", "..kRk..", "..krk..", "..kRk..", "..kkk..", ".k...k.", "..kkk..",
    };

    private static readonly string[] KunaiProjectileRows = { ".kk.", "kwsk", "kwsk", "kwsk", "kkkk", "kRrk", "kkkk" };

    // One blade of the shuriken; the star is this blade turned four times around the centre.
    private static readonly string[] ShurikenBlade =
    {
        ".....kk....", ".....kwk...", ".....kwsk..", ".....kssk..", ".....kssk..", ".....ks....",
        "...........", "...........", "...........", "...........", "...........",
    };

    private static readonly string[] ShurikenSmallBlade =
        { "....kk...", "....kwk..", "....kssk.", "....ks...", ".........", ".........", ".........", ".........", "........." };

    private static readonly string[] StaffRows = PixelArt.Stack(
        new[] { "..kkk..", ".kcwck.", "kcwccck", "kccccuk", ".kcuuk.", "..kkk..", ".kBkBk." },
        Enumerable.Range(0, 5).SelectMany(_ => new[] { "..kBk..", "..kbk.." }).Append("..kkk..").ToArray());

    private static readonly string[] FlamethrowerRows =
    {
        "....yo....", "...kkkk...", "...kggk...", "..kkggkk..", "..kssssk..",
        ".kRRRRRRk.", ".kRwRRRrk.", ".kRwRRRrk.", ".kRRRRRrk.", ".kRRRRRrk.", ".krrrrrrk.",
        "..kkkkkk..", "...kbbk...", "...kbbk...", "...kkkk...",
    };

    private static string[] Star(string[] blade)
    {
        var canvas = new PixelCanvas(blade.Length, blade.Length);
        var b = blade;
        for (int i = 0; i < 4; i++) { canvas.Blit(b, 0, 0); b = PixelArt.Rotate90(b); }
        int c = blade.Length / 2;
        canvas.Plot(c, c, 'K');
        return canvas.ToRows();
    }

    private static string[] FlameFrame(int frame)
    {
        const int w = 16, h = 24;
        var canvas = new PixelCanvas(w, h);
        // Layers from the outside in; the edge ripples differently per frame so the cone flickers.
        (char key, float width)[] layers = { ('R', 1f), ('o', 0.72f), ('y', 0.45f), ('w', 0.2f) };
        foreach (var (key, scale) in layers)
            for (int y = 0; y < h; y++)
            {
                float t = (h - 1 - y) / (float)(h - 1);
                float ripple = MathF.Sin(y * 0.9f + frame * 2.1f) * 1.1f;
                float half = (1.2f + t * 6.2f + ripple * t) * scale;
                if (t > 0.92f) half *= (1f - t) / 0.08f;
                float cx = w / 2f + MathF.Sin(y * 0.4f + frame * 1.7f) * 0.6f * t;
                for (int x = 0; x < w; x++)
                    if (MathF.Abs(x + 0.5f - cx) <= half) canvas.Plot(x, y, key);
            }
        return canvas.ToRows();
    }

    private static readonly Vector2 Grip = new(0.5f, 0.12f);

    /// <summary>
    /// A weapon's art, under its sprite name: the held sprite's rows and pivot. Its crate pickup ("Pickup" +
    /// name: the rows in a frame that glows gold for a melee weapon and ice blue for a timed one, shifted
    /// sideways by <see cref="PickupShift"/>) and a timed weapon's HUD icon ("Icon" + name: the rows on a disc)
    /// are drawn from the same rows, so one entry here is all the art a weapon's row names besides its
    /// projectile or effect. The catalog's rows reach them through <see cref="Weapon"/>, <see cref="PickupOf"/>
    /// and <see cref="IconOf"/> (or the named properties).
    /// </summary>
    private sealed record WeaponArt(string Name, string[] Rows, Vector2? Pivot = null, bool Timed = false, int PickupShift = 0);

    private static readonly WeaponArt[] WeaponArts =
    {
        new("Dagger", Blade(5, "kyyyyk", "bb", 3, "yy"), Grip),
        new("Sword", Blade(9, "kyyyyyyk", "bb", 3, "yy"), Grip),
        new("Axe", AxeRows, new Vector2(0.33f, 0.1f), PickupShift: 1),
        new("Baguette", BaguetteRows, Grip),
        new("ThrowingDagger", KunaiRows, Timed: true),
        new("Shuriken", Star(ShurikenBlade), Timed: true),
        new("IceStaff", StaffRows, Grip, Timed: true),
        new("Flamethrower", FlamethrowerRows, Grip, Timed: true),
    };

    private static string[] WeaponRows(string name) => Array.Find(WeaponArts, w => w.Name == name)!.Rows;

    /// <summary>The held sprite of the weapon art named <paramref name="name"/>.</summary>
    public Sprite Weapon(string name) => GetSprite(name);

    /// <summary>The crate pickup of the weapon art named <paramref name="name"/>.</summary>
    public Sprite PickupOf(string name) => GetSprite("Pickup" + name);

    /// <summary>The HUD icon of the timed weapon art named <paramref name="name"/>.</summary>
    public Sprite IconOf(string name) => GetSprite("Icon" + name);

    private void BuildWeapons()
    {
        foreach (var w in WeaponArts) Add(w.Name, w.Rows, w.Pivot);
        (Dagger, Sword, Axe, Baguette) = (Weapon("Dagger"), Weapon("Sword"), Weapon("Axe"), Weapon("Baguette"));
        (ThrowingDagger, Shuriken, IceStaff, Flamethrower) = (Weapon("ThrowingDagger"), Weapon("Shuriken"), Weapon("IceStaff"), Weapon("Flamethrower"));
        ThrowingDaggerProjectile = Add("ThrowingDaggerProjectile", KunaiProjectileRows);
        ShurikenProjectile = Add("ShurikenProjectile", Star(ShurikenSmallBlade));
        ProjectileHitParticle = Add("ProjectileHitParticle", new[] { "w...w", ".w.w.", "..y..", ".w.w.", "w...w" });
        IceBeam = Add("IceBeam", PixelArt.Repeat("CCcwwcCC", 32), new Vector2(0.5f, 0f));
        Flame = Animation("Flame", FlameState, Enumerable.Range(0, 3).Select(FlameFrame).ToArray(), 12f, pivot: new Vector2(0.5f, 0f));
    }

    // Melee pickups glow gold, timed weapons glow ice blue, so the two kinds read apart.
    private void BuildWeaponPickups()
    {
        foreach (var w in WeaponArts)
            Add("Pickup" + w.Name, w.Timed ? PickupRows('c', 'U', (w.Rows, w.PickupShift)) : PickupRows('y', 'o', (w.Rows, w.PickupShift)));
    }

    private void BuildWeaponIcons()
    {
        foreach (var w in WeaponArts)
            if (w.Timed) Add("Icon" + w.Name, IconOnDisc('U', (w.Rows, 0, 0)));
    }
}
