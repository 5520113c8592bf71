using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
}

/// <summary>Look of an interface box: a background sprite (nine-sliced) or a plain colour.</summary>
public sealed class GuiStyle
{
    public Sprite? background;
    public int sliceBorder;
    public Color color = Color.White;
    /// <summary>Colour of text drawn in the normal state.</summary>
    public Color textColor = Color.White;
}

/// <summary>
/// The immediate-mode interface pass: components draw boxes, textures and labels from their
/// <c>OnGUI</c>. <see cref="RotateAroundPivot"/> turns only the next drawing.
/// </summary>
public sealed class Gui
{
    private readonly GameEngine engine;
    private List<ScreenDraw>? target;
    private bool inPass;
    private float rotation;
    private Vector2 pivot;

    internal Gui(GameEngine engine) => this.engine = engine;

    /// <summary>Starts the interface pass; with no list (a pass that does not draw) the calls record nothing.</summary>
    internal void BeginPass(List<ScreenDraw>? into) { target = into; inPass = true; rotation = 0; }
    internal void EndPass() { target = null; inPass = false; rotation = 0; }

    /// <summary>Turns the next drawing by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivotPoint"/>.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivotPoint)
    {
        rotation += degrees;
        pivot = pivotPoint;
    }

    public void DrawTexture(Rect r, Texture2D texture) =>
        Emit(new ScreenDraw { kind = ScreenDrawKind.Texture, texture = texture, color = Color.White, fill = 1 }, r);

    public void DrawSprite(Rect r, Sprite sprite, Color? tint = null) =>
        Emit(new ScreenDraw { kind = ScreenDrawKind.Sprite, sprite = sprite, color = tint ?? Color.White, fill = 1 }, r);

    /// <summary>A box with an image inside it, drawn in the box's style (no style: the image alone).</summary>
    public void Box(Rect r, Texture2D? image, GuiStyle? style = null)
    {
        if (style is not null)
        {
            if (style.background is not null)
                Emit(new ScreenDraw
                {
                    kind = ScreenDrawKind.Sprite, sprite = style.background, sliceBorder = style.sliceBorder, sliceScale = 1, color = style.color, fill = 1,
                }, r, keepRotation: image is not null);
            else
                Emit(new ScreenDraw { kind = ScreenDrawKind.Rect, color = style.color, fill = 1 }, r, keepRotation: image is not null);
        }
        if (image is not null) DrawTexture(r, image);
    }

    public void Label(Rect r, string text, float fontSize, Color color, TextAlign align = TextAlign.Left) =>
        Emit(new ScreenDraw { kind = ScreenDrawKind.Text, text = text, fontSize = fontSize, color = color, align = align, outline = true }, r);

    private void Emit(ScreenDraw d, Rect r, bool keepRotation = false)
    {
        if (!inPass) return; // only inside the interface pass
        if (target is null)
        {
            if (!keepRotation) rotation = 0;
            return;
        }
        d.x = r.x; d.y = r.y; d.width = r.width; d.height = r.height;
        d.rotation = rotation;
        d.pivot = pivot;
        target.Add(d);
        if (!keepRotation) rotation = 0;
    }

    public int ScreenWidth => engine.Screen.width;
    public int ScreenHeight => engine.Screen.height;
}
