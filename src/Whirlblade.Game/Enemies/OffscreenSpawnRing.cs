using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// Keeps the spawn points on a ring just outside the camera's view, so enemies walk in from where the
/// player can see them coming and never appear on top of the player. A point that would fall outside
/// the arena is mirrored to the opposite side of the view, which stays off screen and inside.
/// </summary>
public sealed class OffscreenSpawnRing : Component
{
    [Required] public Camera? view;
    [Required] public Transform[] points = Array.Empty<Transform>();
    /// <summary>World units between the view's edge and the ring.</summary>
    public float margin = 1f;
    /// <summary>Half the size of the area the points must stay in (the arena inside its walls).</summary>
    public Vector2 arenaHalfSize = new(17.5f, 10.5f);

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (view == null || points.Length == 0) return;
        var c = view.transform.position;
        float hx = view.ViewWidth / 2f + margin, hy = view.ViewHeight / 2f + margin;
        float perimeter = 4f * (hx + hy);
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) continue;
            var offset = OnRectangle((i + 0.5f) / points.Length * perimeter, hx, hy);
            float x = c.X + offset.X, y = c.Y + offset.Y;
            if (MathF.Abs(x) > arenaHalfSize.X) x = c.X - offset.X;
            if (MathF.Abs(y) > arenaHalfSize.Y) y = c.Y - offset.Y;
            x = Math.Clamp(x, -arenaHalfSize.X, arenaHalfSize.X);
            y = Math.Clamp(y, -arenaHalfSize.Y, arenaHalfSize.Y);
            points[i].position = new Vector3(x, y, 0);
        }
    }

    /// <summary>The point at distance <paramref name="s"/> along the rectangle's edge, clockwise from its top-left corner.</summary>
    private static Vector2 OnRectangle(float s, float hx, float hy)
    {
        float w = 2 * hx, h = 2 * hy;
        if (s < w) return new Vector2(-hx + s, hy);
        s -= w;
        if (s < h) return new Vector2(hx, hy - s);
        s -= h;
        if (s < w) return new Vector2(hx - s, -hy);
        s -= w;
        return new Vector2(-hx, -hy + s);
    }
}
