using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// The host's own input with the autopilot's hand on the pad stick while the attract screen shows
/// its demo run, at its expert level (a demo should look good). Keys, buttons and presses still come
/// from the host, so any key starts a real run.
/// </summary>
public sealed class AttractDemoInput(GameEngine engine, IInputSource host) : IInputSource
{
    private readonly Autopilot pilot = new(engine, AutopilotSkill.Expert) { PlayAgain = false };

    public IInputSource Host => host;

    public void Poll(InputFrame frame, float unscaledTime)
    {
        host.Poll(frame, unscaledTime);
        if (engine.Scenes.ActiveSceneName == AttractScene.Name && pilot.TrySteer(out var stick)) frame.PadStick = stick;
    }
}
