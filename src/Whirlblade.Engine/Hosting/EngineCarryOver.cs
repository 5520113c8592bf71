using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// What an engine carries from one scene into the next besides the store and the random source:
/// the clock, the physics backlog, last frame's input (what "went down" is measured against), the
/// smoothed axes, the focus baseline, the pointer drag, the interface's pointer state and the
/// listener's and mixer's volume. A recorded run starts from one of these, and a re-simulation
/// puts it back before it loads the scene, so both continue from the same state.
/// </summary>
public sealed class EngineCarryOver
{
    public float Time, UnscaledTime, DeltaTime, UnscaledDeltaTime, TimeScale, FixedDeltaTime, MaximumDeltaTime;
    public int FrameCount, TargetFrameRate;
    public float PhysicsBacklog;
    public readonly InputFrame LastInput = new();
    public float SmoothH, SmoothV;
    public bool FocusKnown, FocusWasFocused, FocusWasMinimized;
    public bool DragActive;
    public Vector2 DragBase, DragKnob, DragVector;
    public InputDevice LastDevice;
    public Vector2 UiLastPointer;
    public bool UiPointerResting;
    public int UiKeyPressFrame, UiBackPressFrame, UiLastClickFrame, UiFocusRequestFrame;
    public float ListenerVolume, MixerVolume;
}

public sealed partial class GameEngine
{
    /// <summary>The engine's state that the next scene starts from (see <see cref="EngineCarryOver"/>).</summary>
    public EngineCarryOver CaptureCarryOver()
    {
        var c = new EngineCarryOver
        {
            Time = Time.time,
            UnscaledTime = Time.unscaledTime,
            DeltaTime = Time.deltaTime,
            UnscaledDeltaTime = Time.unscaledDeltaTime,
            TimeScale = Time.timeScale,
            FixedDeltaTime = Time.fixedDeltaTime,
            MaximumDeltaTime = Time.maximumDeltaTime,
            FrameCount = Time.frameCount,
            TargetFrameRate = Time.targetFrameRate,
            PhysicsBacklog = physicsAccumulator,
            ListenerVolume = Audio.ListenerVolume,
            MixerVolume = Audio.GetMixerFloat("volume", out float v) ? v : 0f,
        };
        Input.Capture(c);
        Ui.Capture(c);
        return c;
    }

    /// <summary>Puts back a state taken by <see cref="CaptureCarryOver"/> (before loading the scene that starts from it).</summary>
    public void RestoreCarryOver(EngineCarryOver c)
    {
        Time.time = c.Time;
        Time.unscaledTime = c.UnscaledTime;
        Time.deltaTime = c.DeltaTime;
        Time.unscaledDeltaTime = c.UnscaledDeltaTime;
        Time.timeScale = c.TimeScale;
        Time.fixedDeltaTime = c.FixedDeltaTime;
        Time.maximumDeltaTime = c.MaximumDeltaTime;
        Time.frameCount = c.FrameCount;
        Time.targetFrameRate = c.TargetFrameRate;
        physicsAccumulator = c.PhysicsBacklog;
        Audio.ListenerVolume = c.ListenerVolume;
        Audio.SetMixerFloat("volume", c.MixerVolume);
        Input.Restore(c);
        Ui.Restore(c);
    }
}
