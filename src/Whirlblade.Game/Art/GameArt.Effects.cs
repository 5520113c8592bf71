/*
 * Builds the coin, the shield, the slowing aura, the pointer and several particles. BuildEffects
 * fills all the properties, which are null before it runs, mostly from letter rows written in
 * place. The coin's frames are computed by CoinFrame, whose full-face frame BuildUi also uses for
 * the coin icon and the double-gold badge.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public const string CoinSpinState = "CoinSpin";

    public AnimationSet CoinSkin { get; private set; } = null!;
    public Sprite CoinSparkle { get; private set; } = null!;
    public Sprite Shield { get; private set; } = null!;
    public Sprite ShieldBreakParticle { get; private set; } = null!;
    /// <summary>48x48 faint purple disc with a brighter rim, the phantom's slowing area.</summary>
    public Sprite SlowAura { get; private set; } = null!;
    public Sprite LevelUpParticle { get; private set; } = null!;
    public Sprite PlayerDeathParticle { get; private set; } = null!;
    public Sprite DustParticle { get; private set; } = null!;
    public Sprite IndicatorIcon { get; private set; } = null!;
    /// <summary>Points up in the texture.</summary>
    public Sprite IndicatorArrow { get; private set; } = null!;

    /// <summary>A coin seen at a turn: full face, three-quarter, edge, three-quarter from the back.</summary>
    private static string[] CoinFrame(float halfWidth, bool back)
    {
        // The outline is one texel wider than the face on each side, so halfWidth 4 just fills the
        // 10-texel canvas.
        var c = new PixelCanvas(10, 10);
        c.Ellipse(5, 5, halfWidth + 1, 5, 'k').Ellipse(5, 5, halfWidth, 4, 'o');
        // Below this width there is no room for an inner face: at 0.5 its radius would be -0.1, so
        // the edge-on coin gets a bright vertical strip instead.
        if (halfWidth >= 1.5f)
        {
            // The bright face sits half a texel left from the front and half a texel right from
            // the back, so the two 2.8-wide frames differ and the coin seems to turn on rather
            // than swing back.
            c.Ellipse(back ? 5.5f : 4.5f, 5, halfWidth - 0.6f, 3.4f, 'y');
            // The embossed bar and glint are drawn on the full face alone; 2.8 is too narrow to
            // pass.
            if (halfWidth > 3) c.Fill(4, 3, 1, 4, 'o').Plot(3, 3, 'w').Plot(3, 4, 'w');
        }
        else c.Fill(5, 1, 1, 8, 'y');
        return c.ToRows();
    }

    private static readonly string[] ShieldRows =
    {
        ".kkkkkkkk.", "kssssssssk", "ksUUyyUUsk", "ksUUyyUUsk", "ksyyyyyysk", "ksUUyyUUsk",
        "ksUUyyUUsk", ".ksUyyUsk.", ".ksUUUUsk.", "..ksUUsk..", "...kssk...", "....kk....",
    };

    private void BuildEffects()
    {
        CoinSkin = new AnimationSet("Coin", Animation("Coin", CoinSpinState,
            new[] { CoinFrame(4, false), CoinFrame(2.8f, false), CoinFrame(0.5f, false), CoinFrame(2.8f, true) }, 8f));
        CoinSparkle = Add("CoinSparkle", new[] { "..w..", ".wyw.", "wyoyw", ".wyw.", "..w.." });
        Shield = Add("Shield", ShieldRows);
        ShieldBreakParticle = Add("ShieldBreakParticle", new[] { ".kk.", "ksUk", "kUsk", ".kk." });
        // Painted by a function at 48 texels instead of spelled in rows, with its colour still
        // taken from the palette.
        SlowAura = Register("SlowAura", 48, size => SoftShapes.Ring(size, Palette.Game['P'], 0.08f, 0.45f, 3f), Centre);
        LevelUpParticle = Add("LevelUpParticle", new[] { "...w...", "..wyw..", "wwyyyww", ".wyyyw.", "..wyw..", ".wy.yw.", ".w...w." });
        PlayerDeathParticle = Add("PlayerDeathParticle", new[]
        {
            "..hhhh..", ".hwwwwh.", "hwwwwwwh", "hwpwwpwh", "hwwwwwwh", "hwwppwwh",
            ".hwwwwhH", ".Hhwwh.H", "..HhhH..", "...HH...",
        });
        DustParticle = Add("DustParticle", new[] { ".gs.", "gssg", "sssg", ".gg." });
        // Each smaller disc covers the middle of the one before, leaving a black edge, a light
        // ring 1.5 texels wide and a dark centre.
        IndicatorIcon = Add("IndicatorIcon", new PixelCanvas(16, 16).Disc(8, 8, 8, 'k').Disc(8, 8, 7, 's').Disc(8, 8, 5.5f, 'K'));
        IndicatorArrow = Add("IndicatorArrow", new[]
        {
            "...kk...", "..kwwk..", ".kwwwwk.", "kwwwwwwk", "kkkwwkkk", "..kwwk..", "..kwwk..", "..kkkk..",
        });
    }
}
