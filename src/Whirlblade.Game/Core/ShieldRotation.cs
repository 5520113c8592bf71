using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>Turns the shield around its target by a fixed angle every physics step (a broken shield has speed 0).</summary>
public sealed class ShieldRotation : Component
{
    [Required] public Transform? target;
    /// <summary>Degrees per physics step.</summary>
    public float speed;
    public Vector3 zAxis = new(0, 0, 1);

    protected override void FixedUpdate()
    {
        if (target == null) return;
        // Rotation about the z axis only, so the sign of zAxis.z picks the direction.
        transform.RotateAround(target.position, zAxis.Z < 0 ? -speed : speed);
    }
}
