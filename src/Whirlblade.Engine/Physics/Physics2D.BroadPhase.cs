namespace Whirlblade.Engine;

// The broad phase (a sorted grid of cells per layer) and the narrow phase that yields this step's contacts.
public sealed partial class Physics2D
{
    // Cells beyond ±CellLimit share the edge cells: such far shapes only cost extra pair tests there.
    private static int CellIndex(float coordinate, float inv) =>
        (int)Math.Clamp(MathF.Floor(coordinate * inv), -CellLimit, CellLimit - 1);

    private static long CellKey(int layer, int cx, int cy) =>
        ((long)layer << (2 * CellBits)) | ((long)(cx + CellLimit) << CellBits) | (long)(cy + CellLimit);

    private void FindContacts()
    {
        if (shapeCount > MaxSlots) throw new InvalidOperationException($"more than {MaxSlots} colliders at once");
        float inv = 1f / CellSize;
        cellCount = 0;
        largeSlots.Clear();
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            int x0 = CellIndex(s.min.X, inv), x1 = CellIndex(s.max.X, inv);
            int y0 = CellIndex(s.min.Y, inv), y1 = CellIndex(s.max.Y, inv);
            long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (n > 64) { largeSlots.Add(i); continue; }
            if (cells.Length < cellCount + n) Array.Resize(ref cells, Room.Grown(cells.Length, cellCount + (int)n));
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    cells[cellCount++] = (CellKey(s.layer, x, y) << SlotBits) | (long)i;
        }
        radix.Sort(System.Runtime.InteropServices.MemoryMarshal.Cast<long, ulong>(cells.AsSpan(0, cellCount))); // the keys are never negative
        if (Room.Short(cells.Length, cellCount)) Array.Resize(ref cells, Room.Grown(cells.Length, cellCount)); // room for the next steps

        PlanQueries();
        candidates.Clear();
        for (int i = 0; i < shapeCount; i++)
        {
            ref var a = ref shapes[i];
            int x0 = CellIndex(a.min.X, inv), x1 = CellIndex(a.max.X, inv);
            int y0 = CellIndex(a.min.Y, inv), y1 = CellIndex(a.max.Y, inv);
            bool large = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > 64;
            if (large) continue; // large shapes are tested against everything below
            int qa = queryStart[a.layer], qe = queryStart[a.layer + 1];
            for (int q = qa; q < qe; q++)
            {
                int lb = queryLayers[q];
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                    {
                        long key = CellKey(lb, x, y);
                        int k = LowerBound(key);
                        for (; k < cellCount && cells[k] >> SlotBits == key; k++)
                        {
                            int j = (int)(cells[k] & (MaxSlots - 1));
                            if (lb == a.layer && j <= i) continue;
                            TryCandidate(i, j);
                        }
                    }
            }
        }
        foreach (int i in largeSlots)
        {
            ref var a = ref shapes[i];
            for (int j = 0; j < shapeCount; j++)
            {
                if (j == i) continue; // a pair of two large shapes is found twice; the sort below drops the copy
                if (!LayersCollide(a.layer, shapes[j].layer)) continue;
                TryCandidate(i, j);
            }
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates).Sort();

        current.Clear();
        long last = long.MinValue;
        foreach (var (key, sa, sb) in candidates)
        {
            if (key == last) continue;
            last = key;
            if (Overlap(ref shapes[sa], ref shapes[sb]))
                current.Add(new Contact { key = key, a = shapes[sa].collider, b = shapes[sb].collider });
        }
    }

    // For each layer, the populated layers its shapes look into this step (its own included). Two
    // layers meet once: the shapes of the less crowded one look into the cells of the other (a few
    // weapons into a crowd of enemies, not every enemy into the weapons).
    private readonly int[] queryStart = new int[LayerCount + 1];
    private readonly int[] queryLayers = new int[LayerCount * LayerCount];

    private void PlanQueries()
    {
        int k = 0;
        for (int la = 0; la < LayerCount; la++)
        {
            queryStart[la] = k;
            if (layerPopulation[la] == 0) continue;
            for (int lb = 0; lb < LayerCount; lb++)
            {
                if (layerPopulation[lb] == 0 || !LayersCollide(la, lb)) continue;
                if (lb == la || QueriesFrom(la, lb)) queryLayers[k++] = lb;
            }
        }
        queryStart[LayerCount] = k;
    }

    private bool QueriesFrom(int la, int lb)
    {
        int pa = layerPopulation[la], pb = layerPopulation[lb];
        return pa < pb || (pa == pb && la < lb);
    }

    // A pair that may touch, ordered by the colliders' numbers (the order contacts are reported in),
    // with the slots of their shapes in this step.
    private readonly record struct Candidate(long Key, int SlotA, int SlotB) : IComparable<Candidate>
    {
        public int CompareTo(Candidate other) => Key.CompareTo(other.Key);
    }

    private void TryCandidate(int i, int j)
    {
        ref var a = ref shapes[i];
        ref var b = ref shapes[j];
        if (!a.trigger && !b.trigger) return;
        if (ReferenceEquals(a.collider.owner, b.collider.owner)) return;
        if (a.max.X < b.min.X || b.max.X < a.min.X || a.max.Y < b.min.Y || b.max.Y < a.min.Y) return;
        bool aFirst = a.id < b.id;
        int lo = aFirst ? a.id : b.id, hi = aFirst ? b.id : a.id;
        candidates.Add(new Candidate(((long)lo << 32) | (uint)hi, aFirst ? i : j, aFirst ? j : i));
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = cellCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cells[mid] >> SlotBits < key) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
