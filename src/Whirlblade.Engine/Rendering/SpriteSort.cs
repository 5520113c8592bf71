namespace Whirlblade.Engine;

/// <summary>
/// The drawing order of a frame's sprite records: by layer, then order, then height (higher first),
/// then collection order. A frame holds few distinct layer and order pairs (a crowd's frame: two), and
/// in some of them every record has the same height (particles sit on top of their layer): so the
/// records are first dealt into their pair's group, in collection order, and only a group whose
/// heights differ is then sorted by height (the radix sort, stable). The result is the full stable
/// sort's, without passes of the height's bytes over every particle.
/// </summary>
internal sealed class SpriteSort
{
    /// <summary>More distinct pairs than this, and the caller sorts by whole keys instead.</summary>
    public const int MaxGroups = 32;

    private readonly int[] groupPair = new int[MaxGroups];
    private readonly int[] groupCount = new int[MaxGroups];
    private readonly int[] groupNext = new int[MaxGroups];
    private readonly int[] byPair = new int[MaxGroups];
    private byte[] groupOf = new byte[256];
    private ulong[] heights = new ulong[256];
    private ulong[] runKeys = new ulong[256];
    private readonly RadixSort radix = new();

    /// <summary>The key of a height that sorts higher ones first (-0 and 0 alike); false for NaN.</summary>
    public static bool HeightKey(float sortY, out uint key)
    {
        key = 0;
        if (float.IsNaN(sortY)) return false;
        float y = sortY == 0f ? 0f : sortY;
        uint bits = BitConverter.SingleToUInt32Bits(y);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        key = ~ascending;
        return true;
    }

    /// <summary>True when the layer and order fit the packed keys (else the comparison sort is used).</summary>
    public static bool InRange(in SpriteDraw d) => d.layer is >= -128 and <= 127 && d.order is >= -512 and <= 511;

    /// <summary>
    /// Writes into <paramref name="order"/> (one entry per record) the collection index of the record
    /// drawn i-th; false, with nothing decided, when a record is out of the keys' range or the frame
    /// has more than <see cref="MaxGroups"/> pairs.
    /// </summary>
    public bool Order(ReadOnlySpan<SpriteDraw> records, Span<int> order)
    {
        int n = records.Length;
        if (Room.Short(groupOf.Length, n))
        {
            int size = Room.Grown(groupOf.Length, n);
            groupOf = new byte[size];
            heights = new ulong[size];
            runKeys = new ulong[size];
        }
        int groups = 0, lastPair = int.MinValue, lastGroup = -1;
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref records[i];
            if (!InRange(d) || !HeightKey(d.sortY, out uint height)) return false;
            int pair = ((d.layer + 128) << 10) | (d.order + 512);
            if (pair != lastPair)
            {
                int g = 0;
                while (g < groups && groupPair[g] != pair) g++;
                if (g == groups)
                {
                    if (groups == MaxGroups) return false;
                    groupPair[g] = pair;
                    groupCount[g] = 0;
                    groups++;
                }
                lastPair = pair;
                lastGroup = g;
            }
            groupOf[i] = (byte)lastGroup;
            groupCount[lastGroup]++;
            heights[i] = height;
        }

        // The groups by their pair (a handful: moved one by one), then each group's first place.
        for (int g = 0; g < groups; g++)
        {
            int at = g;
            while (at > 0 && groupPair[byPair[at - 1]] > groupPair[g])
            {
                byPair[at] = byPair[at - 1];
                at--;
            }
            byPair[at] = g;
        }
        int start = 0;
        for (int k = 0; k < groups; k++)
        {
            int g = byPair[k];
            groupNext[g] = start;
            start += groupCount[g];
        }
        for (int i = 0; i < n; i++) order[groupNext[groupOf[i]]++] = i;

        // Within a group, by height, where the heights differ.
        start = 0;
        for (int k = 0; k < groups; k++)
        {
            int count = groupCount[byPair[k]];
            var run = order.Slice(start, count);
            start += count;
            if (count < 2) continue;
            ulong first = heights[run[0]];
            bool differ = false;
            var keys = runKeys.AsSpan(0, count);
            for (int j = 0; j < count; j++)
            {
                ulong h = heights[run[j]];
                keys[j] = h;
                differ |= h != first;
            }
            if (differ) radix.Sort(keys, run);
        }
        return true;
    }
}
