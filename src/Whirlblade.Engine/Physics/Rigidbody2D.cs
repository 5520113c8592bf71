using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// A body moved by the physics step: <see cref="MovePosition"/> asks for a position that is reached at
/// the next step, and <see cref="velocity"/> moves it every step. Solid colliders on the body are
/// pushed out of solid colliders that have no body (walls).
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal bool hasTarget;
    internal Vector2 target;

    /// <summary>Units per second, applied every physics step.</summary>
    public Vector2 velocity;

    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set { var p = transform.position; transform.position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Moves the body to <paramref name="newPosition"/> at the next physics step.</summary>
    public void MovePosition(Vector2 newPosition)
    {
        target = newPosition;
        hasTarget = true;
    }

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);
    protected internal override void OnDisable() => hasTarget = false;
}
