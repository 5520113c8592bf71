using System.Numerics;

namespace Whirlblade.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of an object, local to its parent.
/// The world values are computed from the parent chain on every read; hierarchies here are shallow.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    public Vector3 localPosition;
    public float localRotation;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World z rotation in degrees.</summary>
    public float rotation
    {
        get => parentTransform is null ? localRotation : parentTransform.rotation + localRotation;
        set => localRotation = parentTransform is null ? value : value - parentTransform.rotation;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (parentTransform is null) return localScale;
            var p = parentTransform.lossyScale;
            return new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        }
    }

    /// <summary>Unit vector of the local x axis in the world.</summary>
    public Vector2 right
    {
        get { float r = rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    /// <summary>Unit vector of the local y axis in the world.</summary>
    public Vector2 up
    {
        get { float r = rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = lossyScale;
        var v = Rotate(new Vector2(local.X * s.X, local.Y * s.Y), rotation);
        var p = position;
        return new Vector3(p.X + v.X, p.Y + v.Y, p.Z + local.Z * s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = position;
        var s = lossyScale;
        var v = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -rotation);
        return new Vector3(
            s.X == 0 ? 0 : v.X / s.X,
            s.Y == 0 ? 0 : v.Y / s.Y,
            s.Z == 0 ? 0 : (world.Z - p.Z) / s.Z);
    }

    public Vector2 TransformDirection(Vector2 local) => Rotate(local, rotation);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World)
        {
            position += delta;
            return;
        }
        var d = Rotate(new Vector2(delta.X, delta.Y), rotation);
        position += new Vector3(d.X, d.Y, delta.Z);
    }

    /// <summary>Turns the object about its own z axis by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => localRotation += degrees;

    /// <summary>Turns the object about the z axis through <paramref name="point"/> (position and rotation).</summary>
    public void RotateAround(Vector3 point, float degrees)
    {
        var p = position;
        var v = Rotate(new Vector2(p.X - point.X, p.Y - point.Y), degrees);
        position = new Vector3(point.X + v.X, point.Y + v.Y, p.Z);
        rotation += degrees;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("an object cannot be its own ancestor");
        InvalidateStatic(this);
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent is not null)
            {
                var ps = newParent.lossyScale;
                localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
            else localScale = worldScale;
        }
        gameObject.OnParentChanged();
    }

    // A new parent moves the whole subtree: objects in it that stay put are located again.
    private static void InvalidateStatic(Transform t)
    {
        t.owner.StaticChanged();
        foreach (var c in t.children) InvalidateStatic(c);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    // The world values, worked out once per pass of the renderer over the scene. No game code runs
    // between the reads of one pass, so they cannot change within it; the arithmetic is that of
    // position, rotation and lossyScale above, step for step, so the values are the same to the bit.
    [NotCopied] internal int worldPass;
    [NotCopied] internal Vector3 worldPosition, worldScale;
    [NotCopied] internal float worldRotation;

    /// <summary>Fills the world values for <paramref name="pass"/> (a number never used before for this engine's transforms).</summary>
    internal void ResolveWorld(int pass)
    {
        if (worldPass == pass) return;
        var p = parentTransform;
        if (p is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (p.worldPass != pass) p.ResolveWorld(pass);
            var ps = p.worldScale;
            float pr = p.worldRotation;
            var pp = p.worldPosition;
            worldScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
            worldRotation = pr + localRotation;
            var v = new Vector2(localPosition.X * ps.X, localPosition.Y * ps.Y);
            if (pr != 0) v = Rotate(v, pr); // as Rotate does, no turn leaves the vector as it is
            worldPosition = new Vector3(pp.X + v.X, pp.Y + v.Y, pp.Z + localPosition.Z * ps.Z);
        }
        worldPass = pass;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
