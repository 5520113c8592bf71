using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Puts the keyboard / game-pad focus on a panel's first control each time the panel is shown, so
/// Enter or A works at once and the arrows start from there instead of from nothing.
/// </summary>
public sealed class MenuFocus : Component
{
    public UiElement? first;
    private bool pending;

    protected override void OnEnable() => pending = true;

    protected override void LateUpdate()
    {
        if (!pending || first == null) return;
        // The control can take the focus once it has been drawn (what the player sees is what navigates).
        foreach (var e in Engine.Ui.Selectables)
        {
            if (!ReferenceEquals(e, first)) continue;
            Engine.Ui.SetFocus(first);
            pending = false;
            return;
        }
    }
}
