using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public const string BombFuseState = "BombFuse";
    public const string BombMachineIdleState = "BombMachineIdle";
    public const string BombMachineOpenState = "BombMachineOpen";

    public AnimationSet BombSkin { get; private set; } = null!;
    public Sprite Bomb { get; private set; } = null!;
    public AnimationSet BombMachineSkin { get; private set; } = null!;
    public AnimationSet BombMachineSkinAlt { get; private set; } = null!;
    public Sprite ExplosionFire { get; private set; } = null!;
    public Sprite ExplosionFireSmall { get; private set; } = null!;
    public Sprite ExplosionSmoke { get; private set; } = null!;
    /// <summary>32x32 radial white-to-transparent gradient for additive point lights.</summary>
    public Sprite LightGlow { get; private set; } = null!;

    /// <summary>
    /// A black bomb would vanish on the dark floor, so its body carries an iron rim and a bright
    /// highlight that keep the round silhouette readable.
    /// </summary>
    private static string[] BombRows()
    {
        var c = new PixelCanvas(16, 16);
        c.Disc(7.5f, 9.5f, 6.2f, 'k').Disc(7.5f, 9.5f, 5.2f, 'g').Disc(7f, 9f, 4.6f, 'K');
        c.Plot(5, 7, 'w').Plot(6, 7, 's').Plot(5, 8, 's').Plot(4, 9, 'g');
        c.Blit(new[] { "...........w....", "..........yoy...", "..........b....." }, 0, 0);
        c.Fill(7, 3, 3, 2, 'k').Fill(8, 3, 1, 1, 'g');
        return c.ToRows();
    }

    private static readonly string[] BombFlashSpark = { "..........w.w...", "..........ywy...", "..........b.w..." };

    /// <summary>A riveted iron chute seen from above; <paramref name="open"/> 0..1 slides the hatch doors apart.</summary>
    private static string[] MachineFrame(float open, char trim)
    {
        var c = new PixelCanvas(32, 32);
        c.Fill(1, 2, 30, 29, 'k').Fill(2, 3, 28, 27, 'g');
        c.Fill(2, 3, 28, 1, 's').Fill(2, 3, 1, 27, 's');
        c.Fill(2, 29, 28, 1, 'K').Fill(29, 3, 1, 27, 'K');
        c.Fill(1, 30, 30, 2, 'k').Fill(2, 30, 28, 1, 'd');
        c.Frame(4, 5, 24, 23, trim);
        foreach (var (x, y) in new[] { (5, 6), (26, 6), (5, 26), (26, 26) }) c.Plot(x, y, 'k').Plot(x - 1 + 1, y - 1, 'w');
        // The chute: a dark well with a fire glow at the bottom.
        c.Disc(16, 16.5f, 9, 'k').Disc(16, 16.5f, 8, 'd').Disc(16, 18f, 5, 'r').Disc(16, 19f, 3, 'o');
        int gap = (int)MathF.Round(open * 8);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = x + 0.5f - 16, dy = y + 0.5f - 16.5f;
                if (dx * dx + dy * dy > 7.5f * 7.5f) continue;
                // Each door keeps its shape and slides out under the rim.
                float doorX = dx < 0 ? dx + gap : dx - gap;
                if (gap > 0 && MathF.Abs(dx) < gap) continue;
                if (doorX * dx < 0) continue;
                char key = MathF.Abs(doorX) < 1f ? 'k' : (y % 4 == 0 ? 'K' : 'g');
                if (dy < -6f) key = 's';
                c.Plot(x, y, key);
            }
        return c.ToRows();
    }

    private static string[] Puff(int size, char edge, char mid, char core, char hot)
    {
        var c = new PixelCanvas(size, size);
        float r = size / 2f;
        c.Disc(r, r, r, edge).Disc(r - 0.5f, r - 0.5f, r * 0.72f, mid).Disc(r - 1f, r - 1f, r * 0.45f, core);
        if (hot != '.') c.Disc(r - 1.2f, r - 1.2f, r * 0.2f, hot);
        return c.ToRows();
    }

    private void BuildHazards()
    {
        var bomb = BombRows();
        // The fuse's flash turns the body white-hot, never red: red is the slimes' colour.
        var flash = PixelArt.Stack(BombFlashSpark, PixelArt.Recolor(bomb.Skip(3).ToArray(), "Kg", "sw"));
        BombSkin = new AnimationSet("Bomb", Animation("Bomb", BombFuseState, new[] { bomb, flash }, 4f));
        Bomb = BombSkin.Find(BombFuseState)!.Frames[0];
        BombMachineSkin = Machine("BombMachine", 'y');
        BombMachineSkinAlt = Machine("BombMachineB", 'R');
        ExplosionFire = Add("ExplosionFire", Puff(10, 'R', 'o', 'y', 'w'));
        ExplosionFireSmall = Add("ExplosionFireSmall", Puff(6, 'o', 'y', 'w', '.'));
        ExplosionSmoke = Add("ExplosionSmoke", Puff(10, 'K', 'g', 's', '.'));
        LightGlow = Register("LightGlow", 32, SoftShapes.RadialGlow, Centre);
    }

    private AnimationSet Machine(string name, char trim) => new(name,
        Animation(name, BombMachineIdleState, new[] { MachineFrame(0, trim) }, 1f),
        Animation(name, BombMachineOpenState, new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(o => MachineFrame(o, trim)).ToArray(), 10f, loop: false));
}
