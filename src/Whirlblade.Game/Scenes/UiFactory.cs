using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// Builds interface objects in the game's one look: panels and buttons from the art set, outlined
/// pixel text. Positions and sizes are reference pixels of a 1280x720 canvas.
/// </summary>
public static class UiFactory
{
    public static readonly Color TextColor = Color.Hex("#f4ecd8");
    public static readonly Color AccentColor = Color.Hex("#ffcf4a");
    public static readonly Color DimColor = Color.Hex("#b8a9c9");

    /// <summary>Text size groups (<see cref="UiElement.SameTextSizeAs"/>): the texts of one panel's row or column that must not mix sizes.</summary>
    public const int DeathMenuButtons = 1, VolumeLabels = 2, ShopMenuButtons = 3, OptionsButtons = 4, PauseMenuButtons = 5;

    public static GameObject Canvas(GameEngine engine, string name, int sortingOrder, bool navigable = true)
    {
        var go = engine.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.navigable = navigable;
        return go;
    }

    /// <summary>A framed panel centred in its parent.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 size, Vector2? offset = null)
    {
        var go = parent.CreateChild(name);
        var img = go.AddComponent<Image>();
        img.sprite = GameArt.Shared.Panel;
        img.sliceBorder = GameArt.PanelBorder;
        img.Place(new Vector2(0.5f, 0.5f), offset ?? Vector2.Zero, size);
        return go;
    }

    /// <summary>A full-screen dark veil behind a modal panel, so the stopped run reads as background.</summary>
    public static GameObject Veil(GameObject parent, string name = "Veil", float alpha = 0.55f)
    {
        var go = parent.CreateChild(name);
        var img = go.AddComponent<Image>();
        img.color = new Color(0.05f, 0.03f, 0.08f, alpha);
        img.Stretch();
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, LabelStyle style, UiRect at)
    {
        var go = parent.CreateChild(name);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = style.FontSize;
        t.alignment = style.Align;
        t.color = style.Color ?? TextColor;
        t.Place(at.Anchor, at.Offset, at.Size);
        return t;
    }

    /// <summary>A button whose object is named after the operation it is bound to.</summary>
    public static Button Button(GameObject parent, string operationName, string label, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick,
        float fontSize = 24)
    {
        var go = parent.CreateChild(operationName);
        var b = go.AddComponent<Button>();
        b.sprite = GameArt.Shared.ButtonNormal;
        b.highlightedSprite = GameArt.Shared.ButtonHover;
        b.pressedSprite = GameArt.Shared.ButtonPressed;
        b.disabledSprite = GameArt.Shared.ButtonDisabled;
        b.sliceBorder = GameArt.ButtonBorder;
        b.label = label;
        b.fontSize = fontSize;
        b.Place(anchor, offset, size);
        b.onClick.AddListener(onClick);
        return b;
    }

    public static Image Picture(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.Place(anchor, offset, size);
        return img;
    }
}

/// <summary>How a label looks: its font size, alignment (centred unless said) and colour (the text colour unless said).</summary>
public readonly record struct LabelStyle(float FontSize)
{
    public TextAlign Align { get; init; } = TextAlign.Center;
    public Color? Color { get; init; }
}

/// <summary>Where an interface element sits: its anchor in the parent, its offset from it and its size, reference pixels.</summary>
public readonly record struct UiRect(Vector2 Anchor, Vector2 Offset, Vector2 Size);
