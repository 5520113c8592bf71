using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// While its object's sprite is out of every camera's view, draws an icon near the screen edge in the
/// object's direction from the camera, turned to point at it (in the interface pass).
/// The screen it measures is the picture in reference pixels (<see cref="Canvas.ReferenceWidth"/> x
/// <see cref="Canvas.ReferenceHeight"/>), scaled onto the letterboxed picture when drawn: the icon keeps
/// one size and one ring whatever size the window had at start or has now.
/// </summary>
public sealed class ScreenIndicator : Component
{
    private const float RadToDeg = 57.29578f;
    private const float Epsilon = 0.00001f;
    private const int ReferenceW = (int)Canvas.ReferenceWidth, ReferenceH = (int)Canvas.ReferenceHeight;

    public Texture2D? icon;
    /// <summary>Side of the square icon in interface pixels, before <see cref="scaleRes"/>.</summary>
    public float iconSize = 16f;
    public GuiStyle? gooey;
    public bool visible = true;
    /// <summary>Reach of the icon from the screen centre, reference pixels.</summary>
    public Vector2 indRange;
    public float scaleRes;
    public Camera? cam;
    /// <summary>
    /// What the icon's frame holds, drawn upright at the frame's centre (the frame itself turns with
    /// the pointer); absent draws the frame alone.
    /// </summary>
    public Sprite? symbol;
    /// <summary>Share of the icon's side that <see cref="symbol"/> takes, and where its centre sits (0..1 of the side).</summary>
    public float symbolScale = 0.55f;
    public Vector2 symbolCentre = new(0.5f, 0.5f);
    /// <summary>Tint of the symbol: its alpha lets the world show through a little.</summary>
    public Color symbolTint = Color.White;

    protected override void Awake()
    {
        scaleRes = ReferenceW / 500;
        visible = true;
    }

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        visible = sr != null && sr.isVisible;
        cam = Engine.Rendering.MainCamera;
        indRange.X = (ReferenceW - ReferenceW / 6) * 0.5f;
        indRange.Y = (ReferenceH - ReferenceH / 7) * 0.5f;
        if (gooey != null) gooey.textColor = new Color(0, 0, 0, 0);
    }

    protected override void OnBecameInvisible() => visible = false;

    protected override void OnBecameVisible() => visible = true;

    protected override void OnGUI()
    {
        if (visible || cam == null) return;
        var (pos, angle) = Placement();
        var gui = Engine.Gui;
        var (origin, k) = Picture();
        var at = origin + pos * k;
        float side = scaleRes * iconSize * k;
        gui.RotateAroundPivot(angle, at);
        gui.Box(new Rect(at.X, at.Y, side, side), icon, gooey);
        if (symbol == null) return;
        // The frame turned about its top-left corner: find where its centre went, and keep the symbol upright there.
        float rad = angle / RadToDeg, c = MathF.Cos(rad), s = MathF.Sin(rad);
        var local = symbolCentre * side;
        var centre = at + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
        float inner = side * symbolScale;
        gui.DrawSprite(new Rect(centre.X - inner / 2, centre.Y - inner / 2, inner, inner), symbol, symbolTint);
    }

    /// <summary>Top-left corner of the picture in window pixels and window pixels per reference pixel.</summary>
    private (Vector2 origin, float scale) Picture()
    {
        var area = Engine.Ui.CanvasArea;
        float k = MathF.Min(area.width / ReferenceW, area.height / ReferenceH);
        return (new Vector2(area.x, area.y), k);
    }

    /// <summary>The icon's place in reference pixels (top-left origin, y down) and its turn in degrees.</summary>
    internal (Vector2 position, float angle) Placement()
    {
        const int w = ReferenceW, h = ReferenceH;
        var objectPos = transform.position;
        var d = objectPos - cam!.transform.position;
        float len = d.Length();
        var n = len > Epsilon ? d / len : Vector3.Zero;
        float sx = n.X * indRange.X + w / 2;
        float sy = h / 2 - n.Y * indRange.Y;
        // The interface point is read as a screen point (origin bottom-left) on purpose: the angle is
        // measured from there, which is how the icon has always been turned.
        var (origin, k) = Picture();
        var world = cam.ScreenToWorldPoint(new Vector3(origin.X + sx * k, origin.Y + sy * k, objectPos.Z));
        var e = objectPos - world;
        float elen = e.Length();
        var m = elen > Epsilon ? e / elen : Vector3.Zero;
        float angle = MathF.Atan2(m.X, m.Y) * RadToDeg;
        return (new Vector2(sx, sy), angle);
    }
}
