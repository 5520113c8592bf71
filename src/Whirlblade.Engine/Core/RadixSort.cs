namespace Whirlblade.Engine;

/// <summary>
/// Least-significant-digit radix sort of 64-bit keys, a byte at a time, into caller-kept scratch
/// buffers (nothing allocated once they are big enough). Bytes that are the same in every key cost
/// one counting pass and no move, so keys that use few bits sort in few passes. Stable: keys that are
/// equal keep their order, and so do the values carried with them.
/// </summary>
internal sealed partial class RadixSort
{
    private ulong[] keyScratch = new ulong[256];
    private int[] valueScratch = new int[256];
    private readonly int[] counts = new int[8 * 256];

    // Up to this many keys, moving each back past the larger ones before it is cheaper than the
    // counting passes (whose tables alone are 8 × 256 counters); it is stable too, so the order is the same.
    private const int SmallSort = 48;

    private static void InsertionSort(Span<ulong> keys, Span<int> values, bool carry)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            ulong k = keys[i];
            int v = carry ? values[i] : 0;
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                if (carry) values[j + 1] = values[j];
                j--;
            }
            keys[j + 1] = k;
            if (carry) values[j + 1] = v;
        }
    }

    /// <summary>Sorts <paramref name="keys"/> ascending.</summary>
    public void Sort(Span<ulong> keys) => Sort(keys, Span<int>.Empty);

    /// <summary>Sorts <paramref name="keys"/> ascending and moves <paramref name="values"/> (same length, or empty) with them.</summary>
    public void Sort(Span<ulong> keys, Span<int> values)
    {
        int n = keys.Length;
        if (n < 2) return;
        bool carry = values.Length > 0;
        if (carry && values.Length != n) throw new ArgumentException("one value per key", nameof(values));
        if (n <= SmallSort)
        {
            InsertionSort(keys, values, carry);
            return;
        }
        if (Room.Short(keyScratch.Length, n)) keyScratch = new ulong[Room.Grown(keyScratch.Length, n)];
        if (carry && Room.Short(valueScratch.Length, n)) valueScratch = new int[Room.Grown(valueScratch.Length, n)];

        Array.Clear(counts);
        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            for (int d = 0; d < 8; d++) counts[d * 256 + (int)((k >> (8 * d)) & 0xFF)]++;
        }

        Span<ulong> srcK = keys, dstK = keyScratch.AsSpan(0, n);
        Span<int> srcV = values, dstV = carry ? valueScratch.AsSpan(0, n) : Span<int>.Empty;
        bool inScratch = false;
        for (int d = 0; d < 8; d++)
        {
            var c = counts.AsSpan(d * 256, 256);
            if (c[(int)((srcK[0] >> (8 * d)) & 0xFF)] == n) continue; // this byte is the same everywhere
            int sum = 0;
            for (int b = 0; b < 256; b++) { int t = c[b]; c[b] = sum; sum += t; }
            int shift = 8 * d;
            for (int i = 0; i < n; i++)
            {
                ulong k = srcK[i];
                int at = c[(int)((k >> shift) & 0xFF)]++;
                dstK[at] = k;
                if (carry) dstV[at] = srcV[i];
            }
            var tk = srcK; srcK = dstK; dstK = tk;
            var tv = srcV; srcV = dstV; dstV = tv;
            inScratch = !inScratch;
        }
        if (inScratch)
        {
            srcK.CopyTo(keys);
            if (carry) srcV.CopyTo(values);
        }
    }
}
