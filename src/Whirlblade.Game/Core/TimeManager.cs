using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>Starts a slow motion and eases the time scale back to 1 (slowly at first, as the frame time is scaled too).</summary>
public sealed class TimeManager : Component
{
    /// <summary>Time scale of a slow motion.</summary>
    public float slowDownRate;
    /// <summary>Seconds the way back to full speed takes from a time scale of 0.</summary>
    public float slowDownLength;

    public TimeManager() => RegisterOperation(nameof(DoSlowmotion), DoSlowmotion);

    protected override void Update()
    {
        // A stopped clock stays stopped (and a zero length never meets a zero frame time as 0 × infinity).
        if (Time.deltaTime <= 0) return;
        float rate = slowDownLength > 0 ? 1f / slowDownLength : float.PositiveInfinity;
        Time.timeScale = Math.Clamp(Time.timeScale + rate * Time.deltaTime, 0f, 1f);
    }

    public void DoSlowmotion()
    {
        Time.timeScale = slowDownRate;
        // The physics step follows the slow motion and is not put back afterwards.
        // A rate of 0 stops the physics steps anyway; the engine refuses a step of 0.
        if (Time.timeScale > 0) Time.fixedDeltaTime = Time.timeScale * 0.02f;
    }
}
