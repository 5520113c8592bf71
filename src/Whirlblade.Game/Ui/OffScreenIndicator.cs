using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Moves its arrow onto the object named "Bomb", keeps it inside the camera's view and turns it toward
/// the bomb: on the bomb while the bomb is in view, on the view's border while it is not.
/// </summary>
public sealed class OffScreenIndicator : Component
{
    public const string TargetName = "Bomb";
    private const float RadToDeg = 57.29578f;
    /// <summary>Farthest the arrow moves toward the bomb in one frame, world units.</summary>
    private const float MaxStep = 1000f;

    /// <summary>The bomb pointed at last; a handle, so a bomb destroyed and its body reused by a new bomb reads as gone.</summary>
    public ObjectHandle<Transform> target;
    public Vector3 v_diff;
    public float atan2;
    /// <summary>Shown only while there is a bomb to point at; without one the arrow keeps its place, unseen.</summary>
    [Required] public SpriteRenderer? arrowRenderer;

    protected override void Update()
    {
        var bomb = Engine.Find(TargetName);
        arrowRenderer!.enabled = bomb != null;
        if (bomb == null) return;
        var aim = bomb.transform;
        target = aim;
        var here = transform.position;
        v_diff = aim.position - here;
        atan2 = MathF.Atan2(v_diff.Y, v_diff.X);
        transform.rotation = atan2 * RadToDeg - 90f;
        here = MoveTowards(here, aim.position, MaxStep);
        var cam = Engine.Rendering.MainCamera;
        if (cam != null)
        {
            var vp = cam.WorldToViewportPoint(here);
            vp.X = Math.Clamp(vp.X, 0f, 1f);
            vp.Y = Math.Clamp(vp.Y, 0f, 1f);
            here = cam.ViewportToWorldPoint(vp);
        }
        transform.position = here;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDistance || len == 0 ? to : from + d / len * maxDistance;
    }
}
