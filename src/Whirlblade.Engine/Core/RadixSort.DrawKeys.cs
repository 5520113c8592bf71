namespace Whirlblade.Engine;

internal sealed partial class RadixSort
{
    private DrawKey[] drawScratch = new DrawKey[256];
    private readonly int[] drawCounts = new int[12 * 256];

    /// <summary>
    /// Sorts <paramref name="keys"/> by layer, order and depth, stably (equal keys keep their order, so
    /// records collected in index order stay in it): a pass for each of the twelve bytes that is not the
    /// same in every key, each moving the 16-byte keys once.
    /// </summary>
    public void Sort(Span<DrawKey> keys)
    {
        int n = keys.Length;
        if (n < 2) return;
        if (n <= SmallSort)
        {
            for (int i = 1; i < n; i++)
            {
                var k = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j].After(k))
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = k;
            }
            return;
        }
        if (Room.Short(drawScratch.Length, n)) drawScratch = new DrawKey[Room.Grown(drawScratch.Length, n)];

        var counts = drawCounts;
        Array.Clear(counts);
        uint layer0 = keys[0].layer, order0 = keys[0].order;
        bool onePair = true;
        for (int i = 0; i < n; i++)
        {
            ref readonly var k = ref keys[i];
            Count(counts, 0, k.depth);
            onePair &= k.layer == layer0 & k.order == order0;
        }
        // Keys of one layer and order (a group's) are sorted by depth alone; others count those too.
        if (!onePair)
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var k = ref keys[i];
                Count(counts, 4, k.order);
                Count(counts, 8, k.layer);
            }
        }

        Span<DrawKey> src = keys, dst = drawScratch.AsSpan(0, n);
        bool inScratch = false;
        for (int d = 0; d < (onePair ? 4 : 12); d++)
        {
            var c = counts.AsSpan(d * 256, 256);
            int shift = 8 * (d & 3);
            if (c[(int)((Word(src[0], d) >> shift) & 0xFF)] == n) continue; // this byte is the same everywhere
            int sum = 0;
            for (int b = 0; b < 256; b++) { int t = c[b]; c[b] = sum; sum += t; }
            for (int i = 0; i < n; i++)
            {
                ref readonly var k = ref src[i];
                dst[c[(int)((Word(k, d) >> shift) & 0xFF)]++] = k;
            }
            var t2 = src; src = dst; dst = t2;
            inScratch = !inScratch;
        }
        if (inScratch) src.CopyTo(keys);
    }

    private static uint Word(in DrawKey k, int digit) => digit < 4 ? k.depth : digit < 8 ? k.order : k.layer;

    private static void Count(int[] counts, int firstDigit, uint word)
    {
        int at = firstDigit * 256;
        counts[at + (int)(word & 0xFF)]++;
        counts[at + 256 + (int)((word >> 8) & 0xFF)]++;
        counts[at + 512 + (int)((word >> 16) & 0xFF)]++;
        counts[at + 768 + (int)(word >> 24)]++;
    }
}
