using System.Numerics;

namespace Whirlblade.Engine;

public enum FillMethod { None, Horizontal }

/// <summary>A picture (or a plain colour box) with an optional fill amount and nine-slice border.</summary>
public sealed class Image : UiElement
{
    public Sprite? sprite;
    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0..1 of the width shown with a horizontal fill; values above 1 show it whole.</summary>
    public float fillAmount = 1f;
    public int sliceBorder;
    public bool preserveAspect;

    public Image() => raycastTarget = false;

    internal override void Draw(List<ScreenDraw> into, Rect r, float scale, UiSystem ui)
    {
        if (preserveAspect && sprite is not null && sprite.Source.Height > 0)
        {
            float aspect = sprite.Source.Width / (float)sprite.Source.Height;
            float w = MathF.Min(r.width, r.height * aspect), h = w / aspect;
            r = new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
        }
        float fill = fillMethod == FillMethod.Horizontal ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (float.IsNaN(fillAmount)) fill = 0f;
        into.Add(new ScreenDraw
        {
            kind = sprite is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite,
            sprite = sprite,
            x = r.x, y = r.y, width = r.width, height = r.height,
            color = color,
            fill = fill,
            sliceBorder = sliceBorder,
            sliceScale = MathF.Max(1f, MathF.Round(scale * 3f)),
        });
    }
}

/// <summary>A pressable button: its listeners run on a click while it is interactable.</summary>
public sealed class Button : UiElement
{
    public bool interactable = true;
    /// <summary>The page's way back: Esc or the pad's B presses it while its page is the topmost one shown.</summary>
    public bool isBack;
    public UiEvent onClick = new();
    public Sprite? sprite;
    public int sliceBorder;
    public string label = "";
    public float fontSize = 24;
    public Color textColor = Color.White;
    /// <summary>The label on the lit (hovered or focused) face, which is bright.</summary>
    public Color highlightedTextColor = Color.Hex("#1b1526");
    public Color normalColor = Color.White;
    public Color highlightedColor = new(1f, 0.93f, 0.7f, 1f);
    public Color pressedColor = new(0.75f, 0.7f, 0.6f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.8f);
    /// <summary>Looks of their own for the hover / focus, pressed and disabled states; without one the state tints <see cref="sprite"/>.</summary>
    public Sprite? highlightedSprite, pressedSprite, disabledSprite;

    /// <summary>Presses the button as a pointer click would; nothing happens unless it is interactable and shown.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        Engine.Ui.NotifyClicked(this);
        onClick.Invoke();
        return true;
    }

    internal override void Draw(List<ScreenDraw> into, Rect r, float scale, UiSystem ui)
    {
        bool pressedNow = ui.IsPressed(this), hot = ui.IsHovered(this) || ui.IsFocused(this);
        var tint = !interactable ? disabledColor
            : pressedNow ? pressedColor
            : hot ? highlightedColor
            : normalColor;
        var look = sprite is null ? null
            : !interactable ? disabledSprite
            : pressedNow ? pressedSprite
            : hot ? highlightedSprite
            : null;
        if (look is not null) tint = normalColor; // the state's own picture already shows the state
        into.Add(new ScreenDraw
        {
            kind = sprite is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite,
            sprite = look ?? sprite,
            x = r.x, y = r.y, width = r.width, height = r.height,
            color = sprite is null ? tint * new Color(0.25f, 0.2f, 0.3f, 1f) : tint,
            fill = 1,
            sliceBorder = sliceBorder,
            sliceScale = MathF.Max(1f, MathF.Round(scale * 3f)),
        });
        if (label.Length > 0)
            into.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Text, text = label,
                x = r.x, y = r.y + (ui.IsPressed(this) ? 2 * scale : 0), width = r.width, height = r.height,
                fontSize = ui.ScaledFont(fontSize * scale), fontSizeFloor = ui.FontFloor(fontSize * scale), sizeGroup = textSizeGroup,
                // A lit button's face is bright: its label turns dark on it, so it never reads white on cyan.
                color = !interactable ? textColor * new Color(0.7f, 0.7f, 0.7f, 1f) : hot && highlightedSprite is not null ? highlightedTextColor : textColor,
                align = TextAlign.Center, outline = !(hot && interactable && highlightedSprite is not null),
            });
    }
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging or by keys.</summary>
public sealed class Slider : UiElement
{
    public float minValue, maxValue = 1f;
    private float current;
    public bool wholeNumbers;
    public bool interactable = true;
    public UiEvent<float> onValueChanged = new();
    public Sprite? trackSprite, fillSprite, knobSprite;
    public Color fillColor = Color.Hex("#e0a040");

    public float value
    {
        get => current;
        set
        {
            float v = Math.Clamp(value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => current = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));

    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    internal override void Draw(List<ScreenDraw> into, Rect r, float scale, UiSystem ui)
    {
        float trackH = MathF.Max(4, r.height * 0.35f);
        var track = new Rect(r.x, r.y + (r.height - trackH) / 2f, r.width, trackH);
        bool hot = ui.IsFocused(this) || ui.IsHovered(this);
        into.Add(new ScreenDraw
        {
            kind = trackSprite is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite, sprite = trackSprite, x = track.x, y = track.y,
            width = track.width, height = track.height, color = trackSprite is null ? new Color(0.15f, 0.12f, 0.2f, 1) : Color.White, fill = 1,
        });
        into.Add(new ScreenDraw
        {
            kind = fillSprite is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite, sprite = fillSprite, x = track.x, y = track.y,
            width = track.width, height = track.height, color = fillColor, fill = normalizedValue,
        });
        float k = r.height;
        float kx = r.x + normalizedValue * (r.width - k);
        into.Add(new ScreenDraw
        {
            kind = knobSprite is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite, sprite = knobSprite, x = kx, y = r.y, width = k, height = k,
            color = hot ? new Color(1f, 0.93f, 0.7f, 1f) : Color.White, fill = 1,
        });
    }
}

/// <summary>An on/off switch with a label.</summary>
public sealed class Toggle : UiElement
{
    private static readonly Color FocusBand = new(1f, 0.81f, 0.29f, 0.3f), FocusText = Color.Hex("#ffcf4a");
    private bool on;
    public bool interactable = true;
    public UiEvent<bool> onValueChanged = new();
    public Sprite? offSprite, onSprite;
    public string label = "";
    public float fontSize = 24;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => on = v;

    internal override void Draw(List<ScreenDraw> into, Rect r, float scale, UiSystem ui)
    {
        float box = r.height;
        var sp = on ? onSprite : offSprite;
        bool hot = ui.IsFocused(this) || ui.IsHovered(this);
        // The lit toggle must read at a glance, as a lit button does: a band behind the whole row and the label in the accent.
        if (hot)
            into.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Rect, x = r.x - 6 * scale, y = r.y - 3 * scale, width = r.width + 12 * scale, height = r.height + 6 * scale,
                color = FocusBand, fill = 1,
            });
        into.Add(new ScreenDraw
        {
            kind = sp is null ? ScreenDrawKind.Rect : ScreenDrawKind.Sprite, sprite = sp, x = r.x, y = r.y, width = box, height = box,
            color = sp is null ? (on ? Color.Hex("#e0a040") : new Color(0.15f, 0.12f, 0.2f, 1)) : (hot ? new Color(1f, 0.93f, 0.7f, 1f) : Color.White),
            fill = 1,
        });
        if (label.Length > 0)
            into.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Text, text = label, x = r.x + box * 1.3f, y = r.y, width = r.width - box * 1.3f, height = r.height,
                fontSize = ui.ScaledFont(fontSize * scale), fontSizeFloor = ui.FontFloor(fontSize * scale), sizeGroup = textSizeGroup,
                color = hot ? FocusText : Color.White, align = TextAlign.Left, outline = true,
            });
    }
}
