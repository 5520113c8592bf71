using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>Holds its object at a fixed offset from the player, optionally inside a box, snapped to a grid.</summary>
public sealed class OrthoSmoothFollow : Component
{
    public Vector2 velocity;
    public float smoothTimeY, smoothTimeX;
    /// <summary>Grid cells per world unit.</summary>
    public float quantiseFactor = 32f;
    public GameObject? player;
    public bool bounds;
    public Vector3 minCameraPos, maxCameraPos;
    public Vector3 offset;

    public OrthoSmoothFollow()
    {
        RegisterOperation(nameof(SetMinCamPosition), SetMinCamPosition);
        RegisterOperation(nameof(SetMaxCamPosition), SetMaxCamPosition);
    }

    protected override void Start()
    {
        player = Engine.FindWithTag(Tags.Player);
        offset = new Vector3(0, 0, -10);
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        var pos = player.transform.position + offset;
        if (bounds)
        {
            pos.X = Clamp(pos.X, minCameraPos.X, maxCameraPos.X);
            pos.Y = Clamp(pos.Y, minCameraPos.Y, maxCameraPos.Y);
            pos.Z = Clamp(pos.Z, minCameraPos.Z, maxCameraPos.Z);
        }
        pos.X = MathF.Round(pos.X * quantiseFactor, MidpointRounding.ToEven) / quantiseFactor;
        pos.Y = MathF.Round(pos.Y * quantiseFactor, MidpointRounding.ToEven) / quantiseFactor;
        transform.position = pos;
    }

    // Below the minimum takes the minimum, else above the maximum takes the maximum (a reversed box keeps the minimum).
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public void SetMinCamPosition() => minCameraPos = transform.position;
    public void SetMaxCamPosition() => maxCameraPos = transform.position;
}
