using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// A collision shape. Triggers report contact begin / stay / end with any other collider they overlap
/// (layers permitting); solid colliders without a body are walls that bodies cannot enter.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>This collider's number in its engine, in the order colliders were made (see <see cref="GameEngine.NumberCollider"/>).</summary>
    [NotCopied] internal int id;
    [NotCopied] internal int physicsSlot = -1;
    /// <summary>Index of this collider's shape in the physics step under way.</summary>
    [NotCopied] internal int shapeSlot = -1;

    public bool isTrigger;
    public Vector2 offset;

    /// <summary>The body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var t = transform;
            var p = t.position;
            if (offset == Vector2.Zero) return new Vector2(p.X, p.Y);
            var s = t.lossyScale;
            var o = Transform.Rotate(new Vector2(offset.X * s.X, offset.Y * s.Y), t.rotation);
            return new Vector2(p.X + o.X, p.Y + o.Y);
        }
    }

    /// <summary>World bounding box: min and max corners.</summary>
    public abstract (Vector2 min, Vector2 max) WorldBounds();

    public bool OverlapPoint(Vector2 point) => Physics2D.Overlaps(this, point);

    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    public override (Vector2 min, Vector2 max) WorldBounds()
    {
        var c = WorldCenter;
        float r = WorldRadius;
        return (new Vector2(c.X - r, c.Y - r), new Vector2(c.X + r, c.Y + r));
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public Vector2 WorldHalfSize
    {
        get { var s = transform.lossyScale; return new Vector2(MathF.Abs(size.X * s.X) * 0.5f, MathF.Abs(size.Y * s.Y) * 0.5f); }
    }

    public override (Vector2 min, Vector2 max) WorldBounds()
    {
        var c = WorldCenter;
        var h = WorldHalfSize;
        float rot = transform.rotation;
        if (rot % 360f != 0f)
        {
            var r = Transform.Rotate(Vector2.UnitX, rot);
            float ex = MathF.Abs(r.X) * h.X + MathF.Abs(r.Y) * h.Y;
            float ey = MathF.Abs(r.Y) * h.X + MathF.Abs(r.X) * h.Y;
            h = new Vector2(ex, ey);
        }
        return (c - h, c + h);
    }
}
