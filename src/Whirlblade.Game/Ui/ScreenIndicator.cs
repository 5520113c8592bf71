using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// While its object's sprite is out of every camera's view, draws an icon near the screen edge in the
/// object's direction from the camera, turned to point at it (in the interface pass).
/// </summary>
public sealed class ScreenIndicator : Component
{
    private const float RadToDeg = 57.29578f;
    private const float Epsilon = 0.00001f;

    public Texture2D? icon;
    /// <summary>Side of the square icon in interface pixels, before <see cref="scaleRes"/>.</summary>
    public float iconSize = 16f;
    public GuiStyle? gooey;
    public bool visible = true;
    /// <summary>Reach of the icon from the screen centre, pixels.</summary>
    public Vector2 indRange;
    public float scaleRes;
    public Camera? cam;

    protected override void Awake()
    {
        // At least 1: a window narrower than 500 pixels would otherwise draw the icon with no size at all.
        scaleRes = Math.Max(1, Engine.Screen.width / 500);
        visible = true;
    }

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        visible = sr != null && sr.isVisible;
        cam = Engine.Rendering.MainCamera;
        int w = Engine.Screen.width, h = Engine.Screen.height;
        indRange.X = (w - w / 6) * 0.5f;
        indRange.Y = (h - h / 7) * 0.5f;
        if (gooey != null) gooey.textColor = new Color(0, 0, 0, 0);
    }

    protected override void OnBecameInvisible() => visible = false;

    protected override void OnBecameVisible() => visible = true;

    protected override void OnGUI()
    {
        if (visible || cam == null) return;
        var (pos, angle) = Placement();
        var gui = Engine.Gui;
        gui.RotateAroundPivot(angle, pos);
        float side = scaleRes * iconSize;
        gui.Box(new Rect(pos.X, pos.Y, side, side), icon, gooey);
    }

    /// <summary>The icon's place in interface pixels (top-left origin, y down) and its turn in degrees.</summary>
    internal (Vector2 position, float angle) Placement()
    {
        int w = Engine.Screen.width, h = Engine.Screen.height;
        var objectPos = transform.position;
        var d = objectPos - cam!.transform.position;
        float len = d.Length();
        var n = len > Epsilon ? d / len : Vector3.Zero;
        float sx = n.X * indRange.X + w / 2;
        float sy = h / 2 - n.Y * indRange.Y;
        // The interface point is read as a screen point (origin bottom-left) on purpose: the angle is
        // measured from there, which is how the icon has always been turned.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, objectPos.Z));
        var e = objectPos - world;
        float elen = e.Length();
        var m = elen > Epsilon ? e / elen : Vector3.Zero;
        float angle = MathF.Atan2(m.X, m.Y) * RadToDeg;
        return (new Vector2(sx, sy), angle);
    }
}
