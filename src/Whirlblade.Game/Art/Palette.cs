using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

/// <summary>A mapping from one character to one colour; '.' is always transparent.</summary>
public sealed class Palette
{
    private readonly Dictionary<char, Color> colours = new();
    private readonly (byte r, byte g, byte b, byte a)[] bytes = new (byte, byte, byte, byte)[128];
    private readonly bool[] known = new bool[128];

    public Palette(params (char key, string hex)[] entries)
    {
        Define('.', "00000000");
        foreach (var (key, hex) in entries) Define(key, hex);
    }

    private void Define(char key, string hex)
    {
        if (key >= 128) throw new ArgumentException($"palette key '{key}' is not ASCII");
        if (known[key] && key != '.') throw new ArgumentException($"palette key '{key}' is defined twice");
        var c = Color.Hex(hex);
        colours[key] = c;
        bytes[key] = ((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255), (byte)MathF.Round(c.a * 255));
        known[key] = true;
    }

    public bool Contains(char key) => key < 128 && known[key];
    public Color this[char key] => colours[key];
    internal (byte r, byte g, byte b, byte a) Bytes(char key) => bytes[key];
    public IEnumerable<char> Keys => colours.Keys.Order();

    /// <summary>
    /// The one palette of the game: a dusky fantasy set where 'k' is the outline every sprite shares,
    /// warm colours mark danger and rewards, cool ones magic and ice.
    /// </summary>
    public static Palette Game { get; } = new(
        ('k', "1b1526"), // outline
        ('K', "3b3452"), // dark slate
        ('g', "6e6a8a"), // iron grey
        ('s', "aab3c8"), // steel
        ('w', "f2efe6"), // white
        ('r', "8e2b36"), // dark red
        ('R', "d9463b"), // red
        ('o', "f08c32"), // orange
        ('y', "f7d64a"), // gold
        ('b', "5b3a2c"), // dark wood
        ('B', "9c6b43"), // wood
        ('t', "d9a35e"), // tan
        ('n', "f1c39b"), // skin
        ('G', "2e6b3f"), // dark green
        ('l', "6cbf4f"), // leaf green
        ('u', "2b3a8f"), // deep blue
        ('U', "4f78de"), // blue
        ('c', "84e0f2"), // ice cyan
        ('C', "84e0f288"), // ice cyan, see-through
        ('p', "5a2d7d"), // deep purple
        ('P', "a676de"), // lilac
        ('h', "ddd4f4"), // ghost pale
        ('H', "ddd4f4a0"), // ghost pale, see-through
        ('d', "2a2638"), // floor shadow
        ('e', "332e45")); // floor
}
