using System.Numerics;
using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

/// <summary>
/// The interface at window resolution: boxes, images (fill amount, nine-slice borders), textures and
/// text in raylib's built-in pixel font, drawn at whole multiples of its size so it stays crisp.
/// </summary>
internal sealed class ScreenPainter
{
    private readonly TextureCache textures;
    private readonly Font font;
    private readonly int fontBase;

    public ScreenPainter(TextureCache textures)
    {
        this.textures = textures;
        font = RL.GetFontDefault();
        fontBase = Math.Max(1, font.BaseSize);
        RL.SetTextureFilter(font.Texture, TextureFilter.Point);
    }

    // The size each group of texts is drawn at this frame (see ScreenDraw.sizeGroup).
    private readonly Dictionary<int, int> groupScale = new();

    public void Paint(List<ScreenDraw> draws)
    {
        groupScale.Clear();
        foreach (var d in draws)
            if (d.kind == ScreenDrawKind.Text && d.sizeGroup > 0 && !d.Chars.IsEmpty && d.color.a > 0f)
            {
                int k = FittedScale(d);
                groupScale[d.sizeGroup] = groupScale.TryGetValue(d.sizeGroup, out int g) ? Math.Min(g, k) : k;
            }
        foreach (var d in draws)
        {
            if (d.color.a <= 0f) continue;
            switch (d.kind)
            {
                case ScreenDrawKind.Rect: PaintRect(d); break;
                case ScreenDrawKind.Sprite when d.sprite is not null: PaintSprite(d); break;
                case ScreenDrawKind.Texture when d.texture is not null: PaintTexture(d); break;
                case ScreenDrawKind.Text when !d.Chars.IsEmpty: PaintText(d); break;
            }
        }
    }

    private static (Rectangle dest, Vector2 origin) Placed(in ScreenDraw d, float width)
    {
        if (d.rotation == 0f) return (new Rectangle(d.x, d.y, width, d.height), Vector2.Zero);
        // Turning about a pivot: the pivot is the destination point and the origin is its offset.
        var origin = new Vector2(d.pivot.X - d.x, d.pivot.Y - d.y);
        return (new Rectangle(d.pivot.X, d.pivot.Y, width, d.height), origin);
    }

    private static float Fill(in ScreenDraw d) => Math.Clamp(float.IsNaN(d.fill) ? 0f : d.fill, 0f, 1f);

    private static void PaintRect(in ScreenDraw d)
    {
        float w = d.width * Fill(d);
        if (w <= 0 || d.height <= 0) return;
        var (dest, origin) = Placed(d, w);
        RL.DrawRectanglePro(dest, origin, d.rotation, Convert.ToRaylib(d.color));
    }

    private void PaintTexture(in ScreenDraw d)
    {
        var image = d.texture!;
        var tex = textures.Get(image);
        float fill = Fill(d);
        if (fill <= 0) return;
        var (dest, origin) = Placed(d, d.width * fill);
        RL.DrawTexturePro(tex.Page, new Rectangle(tex.X, tex.Y, image.Width * fill, image.Height), dest, origin, d.rotation, Convert.ToRaylib(d.color));
    }

    private void PaintSprite(in ScreenDraw d)
    {
        var sprite = d.sprite!;
        var tex = textures.Get(sprite.Texture);
        float fill = Fill(d);
        if (fill <= 0 || d.width <= 0 || d.height <= 0) return;
        var src = sprite.Source;
        var s = new RectInt(tex.X + src.X, tex.Y + src.Y, src.Width, src.Height);
        var tint = Convert.ToRaylib(d.color);
        if (d.sliceBorder > 0 && d.rotation == 0f)
        {
            bool clip = fill < 1f;
            if (clip) RL.BeginScissorMode((int)MathF.Floor(d.x), (int)MathF.Floor(d.y), (int)MathF.Ceiling(d.width * fill), (int)MathF.Ceiling(d.height) + 1);
            NineSlice(tex.Page, s, d.sliceBorder, d.sliceScale, new Rectangle(d.x, d.y, d.width, d.height), tint);
            if (clip) RL.EndScissorMode();
            return;
        }
        var (dest, origin) = Placed(d, d.width * fill);
        RL.DrawTexturePro(tex.Page, new Rectangle(s.X, s.Y, s.Width * fill, s.Height), dest, origin, d.rotation, tint);
    }

    /// <summary>Corners keep their texels (each <paramref name="scale"/> pixels wide), edges and centre stretch.</summary>
    private static void NineSlice(RTexture tex, RectInt s, int border, float scale, Rectangle r, RColor tint)
    {
        int b = Math.Min(border, Math.Min(s.Width, s.Height) / 2);
        float px = MathF.Max(1f, scale) * b;
        px = MathF.Min(px, MathF.Min(r.Width, r.Height) / 2f);
        float[] sx = [s.X, s.X + b, s.X + s.Width - b, s.X + s.Width];
        float[] sy = [s.Y, s.Y + b, s.Y + s.Height - b, s.Y + s.Height];
        float[] dx = [r.X, r.X + px, r.X + r.Width - px, r.X + r.Width];
        float[] dy = [r.Y, r.Y + px, r.Y + r.Height - px, r.Y + r.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
                RL.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sw, sh), new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>
    /// The font multiple a text is drawn at on its own: a text grown by the player's text size is as big as its box
    /// holds, never below its own size.
    /// </summary>
    private int FittedScale(in ScreenDraw d)
    {
        int k = TextScale(d.fontSize, fontBase);
        if (d.fontSizeFloor > 0)
        {
            var lines = d.text!.Split('\n');
            int least = TextScale(d.fontSizeFloor, fontBase);
            while (k > least && !Fits(lines, k, d.width, d.height)) k--;
        }
        return k;
    }

    private void PaintText(in ScreenDraw d)
    {
        int k = FittedScale(d);
        // In a group, the size that every text of the group fits (but never below its own size).
        if (d.sizeGroup > 0 && groupScale.TryGetValue(d.sizeGroup, out int g))
            k = Math.Max(Math.Min(k, g), d.fontSizeFloor > 0 ? TextScale(d.fontSizeFloor, fontBase) : Math.Min(k, g));
        var lines = d.text!.Split('\n');
        float size = k * fontBase, spacing = k;
        {
            // A line wider than its box at its whole multiple (the font's own size in a small window, or
            // a long line of the game's own at its set size) shrinks below it, to half at most, rather
            // than spill over the box and the frame around it.
            float widest = 0f;
            foreach (var line in lines)
                if (line.Length > 0) widest = MathF.Max(widest, RL.MeasureTextEx(font, line, size, spacing).X);
            float room = d.width * 0.94f;
            if (widest > room && widest > 0f)
            {
                float f = MathF.Max(0.5f, room / widest);
                size *= f;
                spacing *= f;
            }
        }
        float lineStep = size + 2 * spacing;
        float blockH = lines.Length * size + (lines.Length - 1) * 2 * spacing;
        float top = MathF.Round(d.y + (d.height - blockH) / 2f);
        var color = Convert.ToRaylib(d.color);
        var shadow = new RColor((byte)12, (byte)8, (byte)18, color.A);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            float w = RL.MeasureTextEx(font, line, size, spacing).X;
            float left = d.align switch
            {
                TextAlign.Left => d.x,
                TextAlign.Right => d.x + d.width - w,
                _ => d.x + (d.width - w) / 2f,
            };
            var at = new Vector2(MathF.Round(left), top + i * lineStep);
            Vector2 origin = Vector2.Zero;
            if (d.rotation != 0f)
            {
                origin = d.pivot - at;
                at = d.pivot;
            }
            if (d.outline && k == 1)
            {
                // At the font's own size a ring of outline is as thick as the strokes and blurs small
                // text (hints in a small window): a drop shadow keeps it readable.
                RL.DrawTextPro(font, line, at, origin - new Vector2(1, 1), d.rotation, size, spacing, shadow);
            }
            else if (d.outline)
            {
                // One font texel of outline, but never so thick that big titles turn into blocks.
                int t = Math.Min(k, 4);
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                        if (ox != 0 || oy != 0)
                            RL.DrawTextPro(font, line, at, origin - new Vector2(ox * t, oy * t), d.rotation, size, spacing, shadow);
            }
            RL.DrawTextPro(font, line, at, origin, d.rotation, size, spacing, color);
        }
    }

    /// <summary>
    /// Lines of text at the font multiple <paramref name="k"/> fit a box: each line's width, and the block's height (a
    /// single line too, so that a grown number stays off the text above and below it).
    /// </summary>
    private bool Fits(string[] lines, int k, float width, float height)
    {
        float size = k * fontBase;
        if (lines.Length * size + (lines.Length - 1) * 2 * k > height) return false;
        foreach (var line in lines)
            if (line.Length > 0 && RL.MeasureTextEx(font, line, size, k).X > width * 0.94f) return false;
        return true;
    }

    /// <summary>The whole multiple of the font's own size nearest to <paramref name="fontSize"/> pixels (at least 1).</summary>
    internal static int TextScale(float fontSize, int fontBase) =>
        Math.Max(1, (int)MathF.Round(fontSize / fontBase));
}
