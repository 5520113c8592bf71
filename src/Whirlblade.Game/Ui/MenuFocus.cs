using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The keyboard / game-pad focus of a page: each time the page is shown its first control takes the
/// focus (Enter or A works at once, the arrows start from there), and when it closes the focus goes
/// back to the control that opened it. A page without <see cref="first"/> (its owner picks the first
/// control itself) still hands the focus back.
/// </summary>
public sealed class MenuFocus : Component
{
    public UiElement? first;
    [NotCopied] private UiElement? opener;

    /// <summary>
    /// A page shown again by a back button (the page above it closed) keeps the opener it had: a back
    /// button returns to a page, it does not open one.
    /// </summary>
    protected override void OnEnable()
    {
        var by = Engine.Ui.Opener;
        if (by is not Button { isBack: true }) opener = by;
        Engine.Ui.FocusWhenShown(first);
    }

    /// <summary>
    /// Only an opener that is shown at this moment gets the focus back: going back shows the page below
    /// first, while going on to a further page hides this one with its opener already gone.
    /// </summary>
    protected override void OnDisable()
    {
        if (opener != null && opener.isActiveAndEnabled) Engine.Ui.ReturnFocusWhenShown(opener);
    }
}
