/*
 * Converts points between world, viewport and screen space for an orthographic view. Viewport
 * space is the middle step: the world and screen conversions are chained through it, and each pair
 * of methods must stay exact inverses. Sizes are worked out on every read, so a change of window
 * or virtual size takes effect at once.
 */
using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// An orthographic camera. Screen points are window pixels with the origin at the bottom-left (y up);
/// viewport points are 0..1 across the world's letterboxed area.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5.625f;
    public Color backgroundColor = Color.Hex("#1a1423");

    public Viewport Viewport
    {
        get
        {
            var r = Engine.Rendering;
            return Viewport.Fit(Engine.Screen.width, Engine.Screen.height, r.VirtualWidth, r.VirtualHeight);
        }
    }

    public float ViewHeight => orthographicSize * 2f;
    /// <summary>
    /// The width follows the virtual size's shape, not the window's: orthographicSize 5.625 gives a
    /// height of 11.25, and a 16:9 virtual size then gives a width of 20.
    /// </summary>
    public float ViewWidth => orthographicSize * 2f * Engine.Rendering.VirtualWidth / Engine.Rendering.VirtualHeight;
    public int pixelWidth => (int)Viewport.Width;
    public int pixelHeight => (int)Viewport.Height;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = transform.position;
        // The camera's position maps to (0.5, 0.5), and z becomes the offset from the camera's z.
        return new Vector3((world.X - p.X) / ViewWidth + 0.5f, (world.Y - p.Y) / ViewHeight + 0.5f, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = transform.position;
        return new Vector3(p.X + (viewport.X - 0.5f) * ViewWidth, p.Y + (viewport.Y - 0.5f) * ViewHeight, p.Z + viewport.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var vp = Viewport;
        // The fitted area's Y counts down from the window's top while screen points count up, so
        // this is the margin below the area.
        float bottom = Engine.Screen.height - (vp.Y + vp.Height);
        return new Vector3(vp.X + viewport.X * vp.Width, bottom + viewport.Y * vp.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var vp = Viewport;
        float bottom = Engine.Screen.height - (vp.Y + vp.Height);
        // Nothing is clamped: a point in the letterbox bars comes out below 0 or above 1.
        return new Vector3((screen.X - vp.X) / vp.Width, (screen.Y - bottom) / vp.Height, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world rectangle in view: min and max corners.</summary>
    public (Vector2 min, Vector2 max) ViewBounds()
    {
        // Camera rotation is not considered, here or in the conversions.
        var p = transform.position;
        var half = new Vector2(ViewWidth / 2f, ViewHeight / 2f);
        var c = new Vector2(p.X, p.Y);
        return (c - half, c + half);
    }

    protected internal override void OnEnable() => Engine.Rendering.AddCamera(this);
}
