using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Keeps the full-screen toggle showing the window's real state: F11 or Alt+Enter can switch it while
/// the options page is away.
/// </summary>
public sealed class FullscreenToggleSync : Component
{
    [Required] public Toggle? toggle;

    protected override void OnEnable()
    {
        toggle!.SetIsOnWithoutNotify(Engine.Screen.fullScreen);
    }
}
