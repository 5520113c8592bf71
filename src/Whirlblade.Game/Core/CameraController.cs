using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>Follows the player onto the pixel grid and shakes the view for bombs and melee hit chains.</summary>
public sealed class CameraController : Component
{
    [Required] public GameObject? player;
    [Required] public Camera? main_camera;
    /// <summary>Grid cells per world unit that the follow target snaps to.</summary>
    public float pixelToUnits = 40f;
    /// <summary>Seconds the smoothed follow takes, roughly, to catch up.</summary>
    public float smoothTime = 2f;
    public Vector3 velocity;
    [Required] public Transform? camTransform;
    public float shakeDuration;
    public float enemyShakeDuration;
    public float shakeMagnitude = 0.05f;
    public float enemyShakeMagnitude = 0.15f;
    public float dampingSpeed = 0.5f;
    public Vector3 initialPosition;
    /// <summary>
    /// The camera's z while it follows. The view is orthographic, so only what measures from the camera
    /// in three dimensions (the edge icons' direction, the distance of sounds) sees it.
    /// </summary>
    public float cameraDepth = -10f;

    /// <summary>Starts the bomb shake.</summary>
    public void TriggerShake() => shakeDuration = 0.3f;

    /// <summary>Starts the melee hit-chain shake.</summary>
    public void EnemyTriggerShake() => enemyShakeDuration = 0.3f;

    protected override void OnEnable() => initialPosition = transform.localPosition;

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (player != null && main_camera != null)
        {
            var p = player.transform.position;
            var target = new Vector3(RoundToNearestPixel(p.X), RoundToNearestPixel(p.Y), cameraDepth);
            var cam = main_camera.transform;
            cam.position = SmoothDamp(cam.position, target, ref velocity, smoothTime, dt);
        }
        // The player's shake setting scales the offset; the random draw stays, so a run plays the same at any setting.
        float comfort = Ui.PlayerSettings.Current.ShakeFactor;
        if (shakeDuration > 0)
        {
            transform.localPosition = CameraPosition() + Random.InsideUnitSphere() * (shakeMagnitude * comfort);
            shakeDuration -= dt * dampingSpeed;
        }
        if (enemyShakeDuration > 0)
        {
            transform.localPosition = CameraPosition() + Random.InsideUnitSphere() * (enemyShakeMagnitude * comfort);
            enemyShakeDuration -= dt * dampingSpeed;
        }
    }

    private Vector3 CameraPosition() => main_camera != null ? main_camera.transform.position : transform.position;

    /// <summary>Snaps a world coordinate to the grid of <see cref="pixelToUnits"/> cells per unit, halves to the even cell.</summary>
    public float RoundToNearestPixel(float unityUnits)
    {
        float valueInPixels = unityUnits * pixelToUnits;
        valueInPixels = MathF.Round(valueInPixels, MidpointRounding.ToEven);
        return valueInPixels * (1f / pixelToUnits);
    }

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/> (no speed limit): the velocity is carried
    /// between calls, and the result never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Passing the target means arriving: stop there instead of swinging back.
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            currentVelocity = deltaTime > 0 ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }
}
