/*
 * Draws the interface art: panel, buttons, slider, toggles, joystick, experience bar, badges and
 * icons. BuildUi is the entry and fills every property here, which are null until then. The row
 * builders paint on a canvas from the outline inward, so later calls cover earlier ones and their
 * order matters. Badges and weapon icons share IconOnDisc, and the timed weapons' icons are
 * registered by BuildWeaponIcons before BuildUi looks them up.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    /// <summary>Texels of the panel and button frames that stay unscaled when drawn nine-sliced.</summary>
    public const int PanelBorder = 8;
    /// <summary>
    /// Buttons are 24 texels square, so 8 on each side leaves an 8x8 middle to stretch; the
    /// highlight, the lip and the rounded corners all lie in the unscaled border.
    /// </summary>
    public const int ButtonBorder = 8;
    /// <summary>
    /// The track is 32x8, so 3 on each side leaves a plain 26x2 middle, and the rounded ends keep
    /// their shape.
    /// </summary>
    public const int SliderBorder = 3;
    /// <summary>The experience bar frame: 3 texels at the ends, 2 at the top and bottom.</summary>
    public const int ExpBarBorderX = 3, ExpBarBorderY = 2;

    public Sprite Panel { get; private set; } = null!;
    public Sprite ButtonNormal { get; private set; } = null!;
    public Sprite ButtonHover { get; private set; } = null!;
    public Sprite ButtonPressed { get; private set; } = null!;
    public Sprite ButtonDisabled { get; private set; } = null!;
    public Sprite SliderTrack { get; private set; } = null!;
    public Sprite SliderFill { get; private set; } = null!;
    public Sprite SliderKnob { get; private set; } = null!;
    public Sprite ToggleOff { get; private set; } = null!;
    public Sprite ToggleOn { get; private set; } = null!;
    public Sprite JoystickBase { get; private set; } = null!;
    public Sprite JoystickKnob { get; private set; } = null!;
    public Sprite ExpBarFrame { get; private set; } = null!;
    public Sprite ExpBarFill { get; private set; } = null!;
    public Sprite IconThrowingDagger { get; private set; } = null!;
    public Sprite IconShuriken { get; private set; } = null!;
    public Sprite IconIceStaff { get; private set; } = null!;
    public Sprite IconFlamethrower { get; private set; } = null!;
    public Sprite DoubleGoldBadge { get; private set; } = null!;
    public Sprite DoubleScoreBadge { get; private set; } = null!;
    public Sprite CoinIcon { get; private set; } = null!;
    public Sprite LockIcon { get; private set; } = null!;
    public Sprite HeartIcon { get; private set; } = null!;
    /// <summary>A goal reached: a gold star on a green disc; unreached goals show it dark.</summary>
    public Sprite GoalBadge { get; private set; } = null!;
    public Sprite GoalBadgeDark { get; private set; } = null!;

    /// <summary>
    /// Carries its own black surround, so the digit stays readable over a coin or a star.
    /// </summary>
    private static readonly string[] Digit2 = { "kkkkk", "kwwwk", "kkkwk", "kwwwk", "kwkkk", "kwwwk", "kkkkk" };
    private static readonly string[] StarIcon =
        { "....k....", "...kyk...", "kkkkykkkk", "kyyywyyyk", ".kyywyyk.", "..kyyyk..", ".kyykyyk.", ".kykkkyk.", ".kk...kk." };

    private static string[] PanelRows()
    {
        var c = new PixelCanvas(24, 24);
        // Two overlapping rectangles leave the four corner texels empty, which rounds the outline.
        c.Fill(1, 0, 22, 24, 'k').Fill(0, 1, 24, 22, 'k');
        c.Fill(1, 1, 22, 22, 't').Fill(2, 2, 20, 20, 'b').Fill(2, 2, 20, 1, 'B').Fill(2, 2, 1, 20, 'B');
        // The studs at 4 and 19 and the inner frame at 6 to 17 fall inside the 8-texel border, so
        // stretching the middle 8 to 15 touches only flat 'K'.
        foreach (var (x, y) in new[] { (4, 4), (19, 4), (4, 19), (19, 19) }) c.Plot(x, y, 'y');
        c.Frame(6, 6, 12, 12, 'k').Fill(7, 7, 10, 10, 'K').Fill(7, 7, 10, 1, 'd');
        return c.ToRows();
    }

    /// <summary>A raised button: light top edge, dark lip below; pressed drops the face onto the lip.</summary>
    private static string[] ButtonRows(char face, char light, char shade, bool pressed)
    {
        var c = new PixelCanvas(24, 24);
        c.Fill(1, 0, 22, 24, 'k').Fill(0, 1, 24, 22, 'k');
        // Pressed, rows 1 and 2 stay black and the face starts at row 3, so it looks sunk by two
        // texels. The lip on rows 20 to 22 is the same in both states.
        int top = pressed ? 3 : 1;
        c.Fill(1, top, 22, 22 - top, face);
        c.Fill(1, 20, 22, 3, shade);
        if (!pressed) c.Fill(2, top, 20, 1, light).Fill(1, 19, 22, 1, face);
        else c.Fill(1, top, 22, 1, shade).Fill(1, 19, 22, 1, face);
        // The fills above cover columns 1 and 22, so the inner corners are blackened again last to
        // keep the rounding.
        c.Plot(1, 1, 'k').Plot(22, 1, 'k').Plot(1, 22, 'k').Plot(22, 22, 'k');
        return c.ToRows();
    }

    private static string[] Pill(int w, int h, char fill, int knobX, char knob)
    {
        var c = new PixelCanvas(w, h);
        float r = h / 2f;
        // Two end discs joined by a rectangle: for 24x12 the radius is 6, the discs sit at x 6 and
        // 18 and the rectangle spans columns 6 to 17. The next line repeats this one texel smaller
        // for the fill.
        c.Disc(r, r, r, 'k').Disc(w - r, r, r, 'k').Fill((int)r, 0, w - 2 * (int)r, h, 'k');
        c.Disc(r, r, r - 1, fill).Disc(w - r, r, r - 1, fill).Fill((int)r, 1, w - 2 * (int)r, h - 2, fill);
        // knobX is the knob's centre, so 6 and 18 put it exactly in the left and right ends of a
        // 24x12 pill.
        c.Disc(knobX, r, r - 1, 'k').Disc(knobX, r, r - 2, knob).Plot(knobX - 2, (int)r - 2, 'w');
        return c.ToRows();
    }

    private static string[] IconOnDisc(char disc, params (string[] art, int dx, int dy)[] items)
    {
        var c = new PixelCanvas(20, 20).Disc(10, 10, 10, 'k').Disc(10, 10, 9, disc).Disc(10, 10, 7.5f, 'K');
        // Each item is centred by its own size, then shifted, and later items lie on top. The 5x7
        // digit with shift (5, 4) lands at (12, 10), the lower right of the disc.
        foreach (var (art, dx, dy) in items) c.Blit(art, (20 - art[0].Length) / 2 + dx, (20 - art.Length) / 2 + dy);
        return c.ToRows();
    }

    private void BuildUi()
    {
        Panel = Add("Panel", PanelRows());
        ButtonNormal = Add("ButtonNormal", ButtonRows('U', 'c', 'u', false));
        ButtonHover = Add("ButtonHover", ButtonRows('c', 'w', 'U', false));
        ButtonPressed = Add("ButtonPressed", ButtonRows('U', 'c', 'u', true));
        ButtonDisabled = Add("ButtonDisabled", ButtonRows('g', 's', 'K', false));
        SliderTrack = Add("SliderTrack", new PixelCanvas(32, 8).Fill(1, 1, 30, 6, 'k').Fill(0, 2, 32, 4, 'k').Fill(2, 2, 28, 4, 'd').Fill(2, 5, 28, 1, 'K'));
        // All columns are alike, so the strip can be stretched sideways without changing its look.
        SliderFill = Add("SliderFill", new[] { "UUUU", "cccc", "UUUU", "uuuu" });
        // The last disc covers the lower right of the white one and leaves a crescent of light at
        // the upper left.
        SliderKnob = Add("SliderKnob", new PixelCanvas(12, 12).Disc(6, 6, 6, 'k').Disc(6, 6, 5, 's').Disc(5.5f, 5.5f, 3.5f, 'w').Disc(6.5f, 6.5f, 3, 's'));
        // Both toggles have the same size, so switching between them moves only the knob and the
        // colour.
        ToggleOff = Add("ToggleOff", Pill(24, 12, 'K', 6, 'g'));
        ToggleOn = Add("ToggleOn", Pill(24, 12, 'l', 18, 'w'));
        var joy = new PixelCanvas(32, 32).Disc(16, 16, 16, 'k').Disc(16, 16, 15, 'g').Disc(16, 16, 13, 'K').Disc(16, 16, 11, 'd');
        // The centre lies between texels 15 and 16, so each of the four marks is two texels wide;
        // at 3 and 28 they sit within the 'K' ring.
        foreach (var (x, y) in new[] { (15, 3), (16, 3), (15, 28), (16, 28), (3, 15), (3, 16), (28, 15), (28, 16) }) joy.Plot(x, y, 's');
        JoystickBase = Add("JoystickBase", joy);
        JoystickKnob = Add("JoystickKnob", new PixelCanvas(16, 16).Disc(8, 8, 8, 'k').Disc(8, 8, 7, 'g').Disc(7.5f, 7.5f, 5.5f, 's').Disc(6, 6, 2, 'w'));
        // The dark trough is 58x4 starting at (3, 2), exactly what the border constants leave of
        // 64x8.
        ExpBarFrame = Add("ExpBarFrame",
            new PixelCanvas(64, 8).Fill(1, 0, 62, 8, 'k').Fill(0, 1, 64, 6, 'k').Fill(1, 1, 62, 6, 't').Fill(2, 1, 60, 1, 'y').Fill(3, 2, 58, 4, 'd'));
        ExpBarFill = Add("ExpBarFill", new[] { "hhhh", "PPPP", "PPPP", "pppp" });
        // Registers icons for timed weapons only, and must come before the IconOf lookups that
        // follow.
        BuildWeaponIcons();
        (IconThrowingDagger, IconShuriken, IconIceStaff, IconFlamethrower) =
            (IconOf("ThrowingDagger"), IconOf("Shuriken"), IconOf("IceStaff"), IconOf("Flamethrower"));
        var coin = CoinFrame(4, false);
        CoinIcon = Add("CoinIcon", coin);
        DoubleGoldBadge = Add("DoubleGoldBadge", IconOnDisc('y', (coin, -3, -2), (coin, 0, 0), (Digit2, 5, 4)));
        DoubleScoreBadge = Add("DoubleScoreBadge", IconOnDisc('P', (StarIcon, -1, -1), (Digit2, 5, 4)));
        GoalBadge = Add("GoalBadge", IconOnDisc('l', (StarIcon, 0, 0)));
        // The same drawing recoloured, so it lines up with GoalBadge; the star's face turns 'K'
        // and its glint 'g', while its black outline stays.
        GoalBadgeDark = Add("GoalBadgeDark", PixelArt.Recolor(IconOnDisc('g', (StarIcon, 0, 0)), "yK", "wg"));
        LockIcon = Add("LockIcon", new[]
        {
            "...kkkk...", "..ksggsk..", ".ksk..ksk.", ".ksk..ksk.", ".ksk..ksk.", "kkkkkkkkkk",
            "kyyyyyyyok", "kyyykkyyok", "kyyykkyyok", "kyyyykyyok", "kooooooook", "kkkkkkkkkk",
        });
        HeartIcon = Add("HeartIcon", new[] { ".kk...kk.", "kRRk.kRRk", "kRwRkRRRk", "kRRRRRRrk", ".kRRRRrk.", "..kRRrk..", "...krk...", "....k...." });
    }
}
