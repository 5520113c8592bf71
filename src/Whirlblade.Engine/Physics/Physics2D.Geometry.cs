/*
 * Answers whether two shapes overlap, whether a point lies in a collider, and how far a collider
 * must move to leave a wall. Overlap picks a test by shape kind and works on measured Shape
 * records, while Penetration and Overlaps read the colliders' current world values. Tests against
 * a rotated box mostly turn the other point into the box's own frame, where the box is
 * axis-aligned.
 */
using System.Numerics;

namespace Whirlblade.Engine;

// The shapes' geometry: overlap tests and the push out of a wall.
public sealed partial class Physics2D
{
    /// <summary>The shortest move that takes <paramref name="mover"/> out of <paramref name="wall"/>, or zero.</summary>
    internal static Vector2 Penetration(Collider2D mover, Collider2D wall)
    {
        // Only boxes push; a circle as the wall gives zero.
        if (wall is not BoxCollider2D box) return Vector2.Zero;
        var bc = box.WorldCenter;
        var h = box.WorldHalfSize;
        float rot = box.transform.rotation;
        if (mover is CircleCollider2D circle)
        {
            var local = Transform.Rotate(circle.WorldCenter - bc, -rot);
            float r = circle.WorldRadius;
            var closest = Vector2.Clamp(local, -h, h);
            var d = local - closest;
            float dist2 = d.LengthSquared();
            Vector2 pushLocal;
            if (local == closest)
            {
                // centre inside the box: leave through the nearest face
                float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y);
                // With h = (2, 1), local = (1.5, 0) and r = 0.5, dx is 0.5 and dy is 1, so the
                // push is 1 along X and the centre ends at 2.5, one radius past the face. A centre
                // exactly on an axis goes to the positive side.
                pushLocal = dx < dy
                    ? new Vector2((dx + r) * MathF.Sign(local.X == 0 ? 1 : local.X), 0)
                    : new Vector2(0, (dy + r) * MathF.Sign(local.Y == 0 ? 1 : local.Y));
            }
            else
            {
                if (dist2 >= r * r) return Vector2.Zero;
                float dist = MathF.Sqrt(dist2);
                pushLocal = d / dist * (r - dist);
            }
            return Transform.Rotate(pushLocal, rot);
        }
        // A box mover is handled by world bounds, so a rotated box on either side counts as its
        // enclosing upright rectangle.
        var (mmin, mmax) = mover.WorldBounds();
        var (wmin, wmax) = box.WorldBounds();
        float ox = MathF.Min(mmax.X, wmax.X) - MathF.Max(mmin.X, wmin.X);
        float oy = MathF.Min(mmax.Y, wmax.Y) - MathF.Max(mmin.Y, wmin.Y);
        if (ox <= 0 || oy <= 0) return Vector2.Zero;
        var mc = (mmin + mmax) * 0.5f;
        var wc = (wmin + wmax) * 0.5f;
        // The axis with the smaller overlap gives the shorter way out, pointing from the wall's
        // centre towards the mover's.
        return ox < oy ? new Vector2(mc.X < wc.X ? -ox : ox, 0) : new Vector2(0, mc.Y < wc.Y ? -oy : oy);
    }

    private static bool Overlap(ref Shape a, ref Shape b)
    {
        if (a.circle && b.circle)
        {
            float r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.center, b.center) < r * r;
        }
        if (a.circle) return CircleBox(a.center, a.radius, ref b);
        if (b.circle) return CircleBox(b.center, b.radius, ref a);
        return BoxBox(ref a, ref b);
    }

    private static bool CircleBox(Vector2 c, float r, ref Shape box)
    {
        var local = Transform.Rotate(c - box.center, -box.rotation);
        var closest = Vector2.Clamp(local, -box.half, box.half);
        return Vector2.DistanceSquared(local, closest) < r * r;
    }

    private static bool BoxBox(ref Shape a, ref Shape b)
    {
        // At multiples of 90 degrees the world bounds are the boxes themselves, so comparing them
        // is enough.
        if (a.rotation % 90f == 0 && b.rotation % 90f == 0)
            return a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
        // Separating axis test: two boxes are apart exactly when their projections are apart on
        // one of their four face directions.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Transform.Rotate(Vector2.UnitX, a.rotation);
        axes[1] = Transform.Rotate(Vector2.UnitY, a.rotation);
        axes[2] = Transform.Rotate(Vector2.UnitX, b.rotation);
        axes[3] = Transform.Rotate(Vector2.UnitY, b.rotation);
        var d = b.center - a.center;
        foreach (var axis in axes)
        {
            float ra = Extent(ref a, axis), rb = Extent(ref b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    private static float Extent(ref Shape s, Vector2 axis)
    {
        var ux = Transform.Rotate(Vector2.UnitX, s.rotation);
        var uy = Transform.Rotate(Vector2.UnitY, s.rotation);
        // Half the box's projected length on the axis: half sizes (2, 1) turned 45 degrees against
        // X give about 1.41 + 0.71 = 2.12.
        return s.half.X * MathF.Abs(Vector2.Dot(ux, axis)) + s.half.Y * MathF.Abs(Vector2.Dot(uy, axis));
    }

    /// <summary>
    /// A point on the edge counts as inside here, whereas shapes that merely touch do not overlap.
    /// </summary>
    internal static bool Overlaps(Collider2D c, Vector2 p)
    {
        if (c is CircleCollider2D cc) return Vector2.DistanceSquared(cc.WorldCenter, p) <= cc.WorldRadius * cc.WorldRadius;
        var box = (BoxCollider2D)c;
        var local = Transform.Rotate(p - box.WorldCenter, -box.transform.rotation);
        var h = box.WorldHalfSize;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }
}
