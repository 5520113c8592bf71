using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Ui;

/// <summary>Shows the on-screen pause button only while the pause key would work.</summary>
public sealed class OnScreenPause : Component
{
    public Button? button;
    public Player? player;

    protected override void Update()
    {
        if (button == null) return;
        bool show = player != null && player.PauseButtonShown;
        if (button.gameObject.activeSelf != show) button.gameObject.SetActive(show);
    }
}
