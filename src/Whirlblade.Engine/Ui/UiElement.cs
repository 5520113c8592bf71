using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Base of interface elements: a rectangle placed inside its parent element (or its canvas).
/// Anchors are 0..1 of the parent from the top-left; with equal anchors the element has
/// <see cref="size"/>, with different ones it stretches between them (plus <see cref="size"/>).
/// <see cref="position"/> moves the pivot from the anchor, in reference pixels, y down.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(100, 30);
    /// <summary>Takes pointer presses (buttons, sliders, toggles).</summary>
    public bool raycastTarget = true;

    /// <summary>Texts of one group (above 0) are drawn at one size, the largest that fits every one of them.</summary>
    internal int textSizeGroup;

    [NotCopied] internal Rect lastRect;
    [NotCopied] internal int lastDrawnFrame = -1;

    /// <summary>Where the element was drawn last frame, in window pixels.</summary>
    public Rect ScreenRect => lastRect;

    /// <summary>Places the element: anchored at one point of the parent, pivot there, offset and size in reference pixels.</summary>
    public UiElement Place(Vector2 anchor, Vector2 offset, Vector2 elementSize, Vector2? elementPivot = null)
    {
        anchorMin = anchorMax = anchor;
        position = offset;
        size = elementSize;
        pivot = elementPivot ?? anchor;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public UiElement Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        position = Vector2.Zero;
        size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    internal Rect Layout(Rect parent, float scale)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ay0 = parent.y + anchorMin.Y * parent.height;
        float ax1 = parent.x + anchorMax.X * parent.width, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = (ax1 - ax0) + size.X * scale;
        float h = (ay1 - ay0) + size.Y * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + position.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + position.Y * scale;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    internal abstract void Draw(List<ScreenDraw> into, Rect rect, float scale, UiSystem ui);
}

public static class UiElementText
{
    /// <summary>Puts the element's text in size group <paramref name="group"/> (0: none), see <see cref="ScreenDraw.sizeGroup"/>.</summary>
    public static T SameTextSizeAs<T>(this T element, int group) where T : UiElement
    {
        element.textSizeGroup = group;
        return element;
    }
}
