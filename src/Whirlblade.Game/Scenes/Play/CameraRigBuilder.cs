using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The camera's follow: it smooths and shakes towards an unseen target that follows the player but
/// stays where the whole view is arena, so that near a wall the view stops at the wall instead of
/// showing the void.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>Follow target grid: one cell per texel of the art (16 texels per world unit).</summary>
    public const float CameraPixelToUnits = 16f;
    /// <summary>
    /// Seconds of the camera's smoothed follow: at walking speed the view trails by about a unit and
    /// settles within a few tenths of a second after a stop.
    /// </summary>
    public const float CameraSmoothTime = 0.2f;
    /// <summary>
    /// Height of the camera over the arena, world units. Low, so that an edge icon's direction is
    /// almost all its object's offset in the plane and the icons sit on their ring near the screen edge.
    /// </summary>
    public const float CameraDepth = -1f;
    /// <summary>
    /// How far inside the outer edge of the walls the view's edge stays, world units: more than the
    /// strongest shake, so that a shaking view never shows what lies beyond the walls.
    /// </summary>
    public const float CameraWallMargin = 0.25f;

    internal static void Build(PlayKit kit, PlayerParts p)
    {
        var follow = p.CameraObject.AddComponent<CameraController>();
        follow.player = BuildCameraTarget(kit.Engine, p);
        follow.main_camera = p.Camera;
        follow.camTransform = p.CameraObject.transform;
        follow.pixelToUnits = CameraPixelToUnits;
        follow.smoothTime = CameraSmoothTime;
        follow.cameraDepth = CameraDepth;
    }

    private static GameObject BuildCameraTarget(GameEngine engine, PlayerParts p)
    {
        var target = engine.CreateObject("CameraTarget");
        var keep = target.AddComponent<OrthoSmoothFollow>();
        keep.player = p.PlayerObject;
        keep.quantiseFactor = CameraPixelToUnits;
        keep.bounds = true;
        var reach = CameraTravel(p.Camera.ViewWidth, p.Camera.ViewHeight);
        keep.minCameraPos = new Vector3(-reach.X, -reach.Y, CameraDepth);
        keep.maxCameraPos = new Vector3(reach.X, reach.Y, CameraDepth);
        target.transform.position = new Vector3(0, 0, CameraDepth);
        return target;
    }

    /// <summary>
    /// How far the view's centre may go from the arena's centre on each axis so that the view, shaken by
    /// up to <see cref="CameraWallMargin"/>, shows only floor and walls (0 where the view is wider than that).
    /// </summary>
    public static Vector2 CameraTravel(float viewWidth, float viewHeight)
    {
        float x = ArenaBuilder.ArenaWidth / 2 + ArenaBuilder.WallThickness - CameraWallMargin - viewWidth / 2;
        float y = ArenaBuilder.ArenaHeight / 2 + ArenaBuilder.WallThickness - CameraWallMargin - viewHeight / 2;
        return new Vector2(MathF.Max(0, x), MathF.Max(0, y));
    }
}
