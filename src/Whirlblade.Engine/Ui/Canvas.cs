namespace Whirlblade.Engine;

/// <summary>
/// A layer of interface drawn over the world at window resolution. Its elements are laid out in
/// reference pixels (<see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>) and scaled uniformly
/// to fit the window. Switching the canvas off hides (and disables) all of it.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int sortingOrder;
    /// <summary>Arrow keys and the d-pad may move the focus onto this canvas's elements (off for the in-play HUD).</summary>
    public bool navigable = true;

    /// <summary>Window pixels per reference pixel: the reference size fitted into <see cref="UiSystem.CanvasArea"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            var area = Engine.Ui.CanvasArea;
            return MathF.Min(area.width / ReferenceWidth, area.height / ReferenceHeight);
        }
    }

    protected internal override void Awake() => Engine.Ui.AddCanvas(this);
}
