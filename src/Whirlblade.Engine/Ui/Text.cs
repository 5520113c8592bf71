using System.Globalization;

namespace Whirlblade.Engine;

/// <summary>
/// A line (or a few) of text in the game's pixel font. A whole number set with <see cref="SetNumber"/>
/// is drawn from a character buffer of the element's own: a display whose number rises at every kill
/// (a score past the shared texts of <see cref="NumberText"/>) makes no string per change; the string
/// is made only when something reads <see cref="text"/> (a snapshot, a test, the window's painter).
/// </summary>
public sealed class Text : UiElement
{
    private string shownText = "";
    private int number;
    // Whether the text is the number's; its string once made (null: not yet).
    private bool showsNumber;
    private string? numberString;
    // The number's characters as last drawn: each copy keeps its own, made when it first draws a number.
    [NotCopied] private char[]? digits;
    [NotCopied] private int digitCount;
    [NotCopied] private bool digitsHeld;
    [NotCopied] private int digitsOf;

    /// <summary>Reference pixels.</summary>
    public float fontSize = 24;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;
    /// <summary>
    /// Text that belongs to this machine rather than to the run (a folder's path): shown in place of
    /// <see cref="text"/> when set, and never part of a snapshot, so a replay's state does not depend on it.
    /// </summary>
    public Func<string>? localText;

    public Text() => raycastTarget = false;

    /// <summary>What the text shows; after <see cref="SetNumber"/>, the number's text (its string made here, once).</summary>
    [InSnapshot]
    public string text
    {
        get
        {
            if (showsNumber) return numberString ??= NumberText.Of(number);
            return shownText;
        }
        set
        {
            shownText = value;
            showsNumber = false;
            numberString = null;
        }
    }

    /// <summary>Shows <paramref name="value"/>, as <c>text = NumberText.Of(value)</c> would, without making its string.</summary>
    public void SetNumber(int value)
    {
        if (showsNumber && number == value) return;
        showsNumber = true;
        number = value;
        numberString = null;
    }

    internal override void Draw(List<ScreenDraw> into, Rect r, float scale, UiSystem ui)
    {
        var d = new ScreenDraw
        {
            kind = ScreenDrawKind.Text,
            x = r.x, y = r.y, width = r.width, height = r.height,
            fontSize = ui.ScaledFont(fontSize * scale), fontSizeFloor = ui.FontFloor(fontSize * scale), sizeGroup = textSizeGroup,
            color = color,
            align = alignment,
            outline = outline,
        };
        if (localText is null && showsNumber && numberString is null && !NumberText.Shares(number))
        {
            d.SetChars(Digits(), digitCount);
        }
        else
        {
            string shown = localText?.Invoke() ?? text;
            if (string.IsNullOrEmpty(shown)) return;
            d.text = shown;
        }
        into.Add(d);
    }

    private char[] Digits()
    {
        digits ??= new char[11]; // the longest int: "-2147483648"
        if (!digitsHeld || digitsOf != number)
        {
            number.TryFormat(digits, out digitCount, default, CultureInfo.InvariantCulture);
            digitsHeld = true;
            digitsOf = number;
        }
        return digits;
    }
}
