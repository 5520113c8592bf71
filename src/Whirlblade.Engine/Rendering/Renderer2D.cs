namespace Whirlblade.Engine;

/// <summary>A component that puts something into the frame being drawn.</summary>
public abstract class Renderer2D : Component
{
    [NotCopied] internal bool registered;

    public int sortingLayer;
    public int sortingOrder;

    internal abstract void Collect(RenderSystem rs, RenderFrame frame);

    protected internal override void Awake() => Engine.Rendering.AddRenderer(this);
}
