namespace Whirlblade.Engine;

/// <summary>
/// The drawing order of a frame's sprite records: by layer, then order, then height (higher first),
/// then collection order. Records are sorted as 16-byte <see cref="DrawKey"/>s that name them by
/// index, by the radix sort (stable), and never move themselves.
/// <para>
/// A frame holds few distinct layer and order pairs (a crowd's frame: two), and in some of them every
/// record has the same height (particles sit on top of their layer): so the records are first dealt
/// into their pair's group, in collection order, and only a group whose heights differ is sorted, its
/// keys' layer and order bytes (the same throughout) costing a counting pass and no move. A frame with
/// more than <see cref="MaxGroups"/> pairs sorts the keys of all its records at once.
/// </para>
/// </summary>
internal sealed class SpriteSort
{
    /// <summary>More distinct pairs than this, and all the keys are sorted at once.</summary>
    public const int MaxGroups = 32;

    private readonly ulong[] groupPair = new ulong[MaxGroups];
    private readonly int[] groupCount = new int[MaxGroups];
    private readonly int[] groupNext = new int[MaxGroups];
    private readonly int[] byPair = new int[MaxGroups];
    private byte[] groupOf = new byte[256];
    private uint[] depths = new uint[256];
    private DrawKey[] keys = new DrawKey[256];
    private DrawKey[] runKeys = new DrawKey[256];
    private readonly RadixSort radix = new();

    /// <summary>Writes into <paramref name="order"/> (one entry per record) the collection index of the record drawn i-th.</summary>
    public void Order(ReadOnlySpan<SpriteDraw> records, Span<int> order)
    {
        int n = records.Length;
        if (Room.Short(keys.Length, n))
        {
            int size = Room.Grown(keys.Length, n);
            groupOf = new byte[size];
            depths = new uint[size];
            keys = new DrawKey[size];
            runKeys = new DrawKey[size];
        }
        if (Group(records, order)) return;
        var all = keys.AsSpan(0, n);
        for (int i = 0; i < n; i++) all[i] = DrawKey.Of(records[i], i);
        radix.Sort(all);
        for (int i = 0; i < n; i++) order[i] = all[i].index;
    }

    // Deals the keys into their pairs' groups and sorts the groups whose heights differ; false, with
    // nothing decided, when there are more than MaxGroups pairs.
    private bool Group(ReadOnlySpan<SpriteDraw> records, Span<int> order)
    {
        int n = records.Length;
        int groups = 0, lastGroup = -1;
        ulong lastPair = ulong.MaxValue;
        for (int i = 0; i < n; i++)
        {
            ref readonly var d = ref records[i];
            ulong pair = ((ulong)((uint)d.layer ^ 0x8000_0000u) << 32) | ((uint)d.order ^ 0x8000_0000u);
            if (pair != lastPair || lastGroup < 0)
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
            depths[i] = DrawKey.Depth(d.sortY);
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
            uint first = depths[run[0]];
            bool differ = false;
            for (int j = 1; j < count && !differ; j++) differ = depths[run[j]] != first;
            if (!differ) continue;
            var runKeys = this.runKeys.AsSpan(0, count);
            for (int j = 0; j < count; j++) runKeys[j] = new DrawKey { depth = depths[run[j]], index = run[j] }; // one pair: only depth counts
            radix.Sort(runKeys);
            for (int j = 0; j < count; j++) run[j] = runKeys[j].index;
        }
        return true;
    }
}
