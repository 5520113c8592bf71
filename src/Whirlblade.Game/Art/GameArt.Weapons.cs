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

    private void BuildWeapons()
    {
        var grip = new Vector2(0.5f, 0.12f);
        Dagger = Add("Dagger", Blade(5, "kyyyyk", "bb", 3, "yy"), grip);
        Sword = Add("Sword", Blade(9, "kyyyyyyk", "bb", 3, "yy"), grip);
        Axe = Add("Axe", AxeRows, new Vector2(0.33f, 0.1f));
        Baguette = Add("Baguette", BaguetteRows, grip);
        ThrowingDagger = Add("ThrowingDagger", KunaiRows);
        ThrowingDaggerProjectile = Add("ThrowingDaggerProjectile", KunaiProjectileRows);
        Shuriken = Add("Shuriken", Star(ShurikenBlade));
        ShurikenProjectile = Add("ShurikenProjectile", Star(ShurikenSmallBlade));
        ProjectileHitParticle = Add("ProjectileHitParticle", new[] { "w...w", ".w.w.", "..y..", ".w.w.", "w...w" });
        IceStaff = Add("IceStaff", StaffRows, grip);
        IceBeam = Add("IceBeam", PixelArt.Repeat("CCcwwcCC", 32), new Vector2(0.5f, 0f));
        Flamethrower = Add("Flamethrower", FlamethrowerRows, grip);
        Flame = Animation("Flame", FlameState, Enumerable.Range(0, 3).Select(FlameFrame).ToArray(), 12f, pivot: new Vector2(0.5f, 0f));
    }
}
