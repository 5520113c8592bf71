using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Esc or the pad's B presses a page's back button, the way players expect to leave a menu page.
/// In the play scene Esc belongs to the pause toggle, so there only B is taken.
/// </summary>
public sealed class BackKey : Component
{
    public Button? button;
    public bool useEscape = true;

    protected override void Update()
    {
        if (button == null) return;
        if (Input.GetButtonDown("JoystickB") || (useEscape && Input.GetKeyDown(Key.Escape))) button.Click();
    }
}
