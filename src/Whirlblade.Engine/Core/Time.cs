namespace Whirlblade.Engine;

/// <summary>The game clock. One frame's time is the real frame time capped at <see cref="maximumDeltaTime"/>.</summary>
public sealed class Time
{
    private float scale = 1f;
    private float fixedStep = 0.02f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's length.</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public int frameCount { get; internal set; }
    public float maximumDeltaTime { get; set; } = MaxRealFrameSeconds;

    /// <summary>
    /// The real frame times a window reports, and so a recorded run may hold: at least 1 ms (no window
    /// draws faster), at most the catch-up limit (the default <see cref="maximumDeltaTime"/>: a longer
    /// frame counts as this much anyway).
    /// </summary>
    public const float MinRealFrameSeconds = 1f / 1000f, MaxRealFrameSeconds = 1f / 3f;

    /// <summary>A measured frame time brought within <see cref="MinRealFrameSeconds"/> .. <see cref="MaxRealFrameSeconds"/>.</summary>
    public static float RealFrameSeconds(double measured) =>
        measured >= MinRealFrameSeconds ? (float)Math.Min(measured, MaxRealFrameSeconds) : MinRealFrameSeconds;
    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int targetFrameRate { get; set; } = 60;
    public bool inFixedStep { get; internal set; }

    /// <summary>0 stops scaled time (and physics), 1 is normal speed.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (default 0.02).</summary>
    public float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the physics step must be positive");
            fixedStep = value;
        }
    }
}
