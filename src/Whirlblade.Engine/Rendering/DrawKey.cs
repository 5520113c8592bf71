namespace Whirlblade.Engine;

/// <summary>
/// The sort key of one sprite record, 16 bytes: what the drawing order goes by (sorting layer, order
/// in layer, height with higher first) as unsigned numbers that sort the same way, and the record's
/// index in its list. Sorting these moves 16 bytes per record instead of the record itself.
/// </summary>
internal struct DrawKey
{
    public uint layer, order, depth;
    public int index;

    public static DrawKey Of(in SpriteDraw d, int index) => new()
    {
        layer = (uint)d.layer ^ 0x8000_0000u,
        order = (uint)d.order ^ 0x8000_0000u,
        depth = Depth(d.sortY),
        index = index,
    };

    /// <summary>
    /// A height as a key that sorts higher ones first: -0 and 0 alike, and every NaN after every
    /// number and equal to one another (where the comparison of heights puts them).
    /// </summary>
    public static uint Depth(float sortY)
    {
        if (float.IsNaN(sortY)) return uint.MaxValue;
        float y = sortY == 0f ? 0f : sortY;
        uint bits = BitConverter.SingleToUInt32Bits(y);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending; // never all ones: that would be a NaN's bits
    }

    /// <summary>Layer, then order, then depth: the index is not compared (the sorts are stable).</summary>
    public readonly bool After(in DrawKey other) =>
        layer != other.layer ? layer > other.layer : order != other.order ? order > other.order : depth > other.depth;
}
