using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>Follows the player onto the pixel grid and shakes the view for bombs and melee hit chains.</summary>
public sealed class CameraController : Component
{
    public GameObject? player;
    public Camera? main_camera;
    public float pixelToUnits = 40f;
    public float smoothTime = 2f;
    public Vector3 velocity;
    public Transform? camTransform;
    public float shakeDuration;
    public float enemyShakeDuration;
    public float shakeMagnitude = 0.05f;
    public float enemyShakeMagnitude = 0.15f;
    public float dampingSpeed = 0.5f;
    public Vector3 initialPosition;

    /// <summary>Starts the bomb shake.</summary>
    public void TriggerShake() => shakeDuration = 0.3f;

    /// <summary>Starts the melee hit-chain shake.</summary>
    public void EnemyTriggerShake() => enemyShakeDuration = 0.3f;
}
