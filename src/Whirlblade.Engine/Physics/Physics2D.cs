using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The 2D physics world: moves bodies, keeps them out of walls, and reports trigger contacts.
/// Contacts come from comparing this step's overlapping pairs with the last step's, so a collider that
/// is switched off, deactivated or destroyed produces its contact ends. The broad phase is a uniform
/// grid per layer, so colliders on layers that ignore each other (a crowd of enemies) cost nothing
/// against one another.
/// </summary>
public sealed class Physics2D
{
    public const int LayerCount = 32;

    private struct Shape
    {
        public Collider2D collider;
        public int id;
        public int layer;
        public bool trigger;
        public bool circle;
        public Vector2 center;
        public float radius;
        public Vector2 half;
        public float rotation;
        public Vector2 min, max;
    }

    private struct Contact
    {
        public long key;
        public Collider2D a, b;
    }

    private readonly GameEngine engine;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly bool[] layerCollides = new bool[LayerCount * LayerCount];
    private readonly int[] layerPopulation = new int[LayerCount];

    private Shape[] shapes = new Shape[256];
    private int shapeCount;
    // Broad-phase entries packed in one long each: the cell's key above the shape's slot, so that a
    // plain sort of numbers orders them by cell and then by slot (no comparer, no delegate).
    private long[] cells = new long[512];
    private const int SlotBits = 20, CellBits = 19;
    private const int MaxSlots = 1 << SlotBits;
    private const int CellLimit = 1 << (CellBits - 1);
    private int cellCount;
    private readonly RadixSort radix = new();
    private readonly List<int> largeSlots = new();
    private readonly List<long> candidates = new();
    private List<Contact> previous = new();
    private List<Contact> current = new();
    private readonly List<Collider2D> staticSolids = new();
    private readonly List<Component> dispatchBuffer = new();

    /// <summary>Side of one broad-phase cell in world units.</summary>
    public float CellSize { get; set; } = 2f;
    public int ContactCount => previous.Count;

    internal Physics2D(GameEngine engine)
    {
        this.engine = engine;
        Array.Fill(layerCollides, true);
    }

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        layerCollides[layerA * LayerCount + layerB] = collide;
        layerCollides[layerB * LayerCount + layerA] = collide;
    }

    public bool LayersCollide(int layerA, int layerB) => layerCollides[layerA * LayerCount + layerB];

    internal void AddCollider(Collider2D c)
    {
        if (c.physicsSlot >= 0) return;
        c.physicsSlot = colliders.Count;
        colliders.Add(c);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    private static bool Usable(Component c) => !c.destroyed && c.enabledSelf && c.awoken && c.owner.activeInHierarchyCached && !c.owner.destroyed;

    /// <summary>One physics step: bodies move, then contacts are found and reported.</summary>
    internal void Step(float dt)
    {
        Compact();
        GatherShapes();
        MoveBodies(dt);
        RefreshMovedShapes(); // the shapes carried by a moved body must describe where they are now
        FindContacts();
        Dispatch();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < colliders.Count; r++)
        {
            var c = colliders[r];
            // Disabled colliders leave the list; their OnEnable puts them back.
            if (c.destroyed || c.owner.destroyed || !c.enabledSelf || (!c.owner.activeInHierarchyCached && c.owner.live))
            {
                c.physicsSlot = -1;
                continue;
            }
            c.physicsSlot = w;
            colliders[w++] = c;
        }
        colliders.RemoveRange(w, colliders.Count - w);
        bodies.RemoveAll(static b => b.destroyed || b.owner.destroyed);
    }

    private void GatherShapes()
    {
        shapeCount = 0;
        Array.Clear(layerPopulation);
        staticSolids.Clear();
        if (shapes.Length < colliders.Count) shapes = new Shape[Math.Max(colliders.Count, shapes.Length * 2)];
        foreach (var c in colliders)
        {
            if (!Usable(c)) continue;
            c.shapeSlot = shapeCount;
            ref var s = ref shapes[shapeCount++];
            s.collider = c;
            s.id = c.id;
            s.layer = c.owner.layer & (LayerCount - 1);
            s.trigger = c.isTrigger;
            Measure(ref s, c);
            layerPopulation[s.layer]++;
            if (!c.isTrigger && c.gameObject.GetComponentInParent<Rigidbody2D>() is null) staticSolids.Add(c);
        }
    }

    /// <summary>Where the shape of <paramref name="c"/> is in the world now.</summary>
    private static void Measure(ref Shape s, Collider2D c)
    {
        s.center = c.WorldCenter;
        s.rotation = c.transform.rotation;
        if (c is CircleCollider2D cc)
        {
            s.circle = true;
            s.radius = cc.WorldRadius;
            s.half = new Vector2(s.radius, s.radius);
            s.min = s.center - s.half;
            s.max = s.center + s.half;
        }
        else
        {
            var bc = (BoxCollider2D)c;
            s.circle = false;
            s.half = bc.WorldHalfSize;
            (s.min, s.max) = bc.WorldBounds();
        }
    }

    // Only the colliders on a moved body's object and below it have moved: measuring just those
    // again spares a second pass over every collider of the scene.
    private readonly List<Rigidbody2D> movedBodies = new();

    private void RefreshMovedShapes()
    {
        foreach (var b in movedBodies) RefreshTree(b.owner.transform);
        movedBodies.Clear();
    }

    private void RefreshTree(Transform t)
    {
        foreach (var comp in t.owner.components)
        {
            if (comp is not Collider2D c) continue;
            int slot = c.shapeSlot;
            if (slot >= 0 && slot < shapeCount && ReferenceEquals(shapes[slot].collider, c)) Measure(ref shapes[slot], c);
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) RefreshTree(kids[i]);
    }

    private void MoveBodies(float dt)
    {
        movedBodies.Clear();
        foreach (var b in bodies)
        {
            if (!Usable(b)) continue;
            if (b.hasTarget)
            {
                b.hasTarget = false;
                b.position = b.target;
            }
            else if (b.velocity != Vector2.Zero)
            {
                b.position += b.velocity * dt;
            }
            else continue;
            movedBodies.Add(b);
            if (staticSolids.Count > 0) PushOutOfWalls(b);
        }
    }

    private void PushOutOfWalls(Rigidbody2D body)
    {
        var own = body.owner.components;
        foreach (var comp in own)
        {
            if (comp is not Collider2D mine || mine.isTrigger || !Usable(mine)) continue;
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (var wall in staticSolids)
                {
                    if (!LayersCollide(mine.owner.layer, wall.owner.layer)) continue;
                    var push = Penetration(mine, wall);
                    if (push != Vector2.Zero) body.position += push;
                }
            }
        }
    }

    /// <summary>The shortest move that takes <paramref name="mover"/> out of <paramref name="wall"/>, or zero.</summary>
    internal static Vector2 Penetration(Collider2D mover, Collider2D wall)
    {
        if (wall is not BoxCollider2D box) return Vector2.Zero;
        var bc = box.WorldCenter;
        var h = box.WorldHalfSize;
        float rot = box.transform.rotation;
        if (mover is CircleCollider2D circle)
        {
            var local = Transform.Rotate(circle.WorldCenter - bc, -rot);
            float r = circle.WorldRadius;
            var closest = Vector2.Clamp(local, -h, h);
            var d = local - closest;
            float dist2 = d.LengthSquared();
            Vector2 pushLocal;
            if (local == closest)
            {
                // centre inside the box: leave through the nearest face
                float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y);
                pushLocal = dx < dy
                    ? new Vector2((dx + r) * MathF.Sign(local.X == 0 ? 1 : local.X), 0)
                    : new Vector2(0, (dy + r) * MathF.Sign(local.Y == 0 ? 1 : local.Y));
            }
            else
            {
                if (dist2 >= r * r) return Vector2.Zero;
                float dist = MathF.Sqrt(dist2);
                pushLocal = d / dist * (r - dist);
            }
            return Transform.Rotate(pushLocal, rot);
        }
        var (mmin, mmax) = mover.WorldBounds();
        var (wmin, wmax) = box.WorldBounds();
        float ox = MathF.Min(mmax.X, wmax.X) - MathF.Max(mmin.X, wmin.X);
        float oy = MathF.Min(mmax.Y, wmax.Y) - MathF.Max(mmin.Y, wmin.Y);
        if (ox <= 0 || oy <= 0) return Vector2.Zero;
        var mc = (mmin + mmax) * 0.5f;
        var wc = (wmin + wmax) * 0.5f;
        return ox < oy ? new Vector2(mc.X < wc.X ? -ox : ox, 0) : new Vector2(0, mc.Y < wc.Y ? -oy : oy);
    }

    // Cells beyond ±CellLimit share the edge cells: such far shapes only cost extra pair tests there.
    private static int CellIndex(float coordinate, float inv) =>
        (int)Math.Clamp(MathF.Floor(coordinate * inv), -CellLimit, CellLimit - 1);

    private static long CellKey(int layer, int cx, int cy) =>
        ((long)layer << (2 * CellBits)) | ((long)(cx + CellLimit) << CellBits) | (long)(cy + CellLimit);

    private void FindContacts()
    {
        if (shapeCount > MaxSlots) throw new InvalidOperationException($"more than {MaxSlots} colliders at once");
        IndexSlots();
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
            if (cells.Length < cellCount + n) Array.Resize(ref cells, Math.Max(cells.Length * 2, cellCount + (int)n));
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    cells[cellCount++] = (CellKey(s.layer, x, y) << SlotBits) | (long)i;
        }
        radix.Sort(System.Runtime.InteropServices.MemoryMarshal.Cast<long, ulong>(cells.AsSpan(0, cellCount))); // the keys are never negative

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
                            TryCandidate(ref a, ref shapes[j]);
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
                TryCandidate(ref a, ref shapes[j]);
            }
        }
        candidates.Sort();

        current.Clear();
        long last = long.MinValue;
        foreach (long key in candidates)
        {
            if (key == last) continue;
            last = key;
            int idA = (int)(key >> 32), idB = (int)(key & 0xFFFFFFFF);
            int sa = FindSlot(idA), sb = FindSlot(idB);
            if (sa < 0 || sb < 0) continue;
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

    private void TryCandidate(ref Shape a, ref Shape b)
    {
        if (!a.trigger && !b.trigger) return;
        if (ReferenceEquals(a.collider.owner, b.collider.owner)) return;
        if (a.max.X < b.min.X || b.max.X < a.min.X || a.max.Y < b.min.Y || b.max.Y < a.min.Y) return;
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        candidates.Add(((long)lo << 32) | (uint)hi);
    }

    // Shapes are gathered in collider-list order, which is id order only by accident; a small
    // id → slot lookup keeps narrow phase lookups cheap.
    private int[] slotById = Array.Empty<int>();
    private int slotBase;

    private int FindSlot(int id)
    {
        if (slotById.Length == 0 || id < slotBase || id - slotBase >= slotById.Length) return -1;
        return slotById[id - slotBase];
    }

    private void IndexSlots()
    {
        if (shapeCount == 0) { slotById = Array.Empty<int>(); return; }
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < shapeCount; i++) { min = Math.Min(min, shapes[i].id); max = Math.Max(max, shapes[i].id); }
        int span = max - min + 1;
        // Ids only grow as objects are spawned, so the span creeps up: room to spare keeps it from
        // needing a new array at nearly every spawn.
        if (slotById.Length < span || slotById.Length > span * 4 + 1024) slotById = new int[span + span / 2 + 256];
        Array.Fill(slotById, -1);
        slotBase = min;
        for (int i = 0; i < shapeCount; i++) slotById[shapes[i].id - min] = i;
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

    private static bool Overlap(ref Shape a, ref Shape b)
    {
        if (a.circle && b.circle)
        {
            float r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.center, b.center) < r * r;
        }
        if (a.circle) return CircleBox(a.center, a.radius, ref b);
        if (b.circle) return CircleBox(b.center, b.radius, ref a);
        return BoxBox(ref a, ref b);
    }

    private static bool CircleBox(Vector2 c, float r, ref Shape box)
    {
        var local = Transform.Rotate(c - box.center, -box.rotation);
        var closest = Vector2.Clamp(local, -box.half, box.half);
        return Vector2.DistanceSquared(local, closest) < r * r;
    }

    private static bool BoxBox(ref Shape a, ref Shape b)
    {
        if (a.rotation % 90f == 0 && b.rotation % 90f == 0)
            return a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Transform.Rotate(Vector2.UnitX, a.rotation);
        axes[1] = Transform.Rotate(Vector2.UnitY, a.rotation);
        axes[2] = Transform.Rotate(Vector2.UnitX, b.rotation);
        axes[3] = Transform.Rotate(Vector2.UnitY, b.rotation);
        var d = b.center - a.center;
        foreach (var axis in axes)
        {
            float ra = Extent(ref a, axis), rb = Extent(ref b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    private static float Extent(ref Shape s, Vector2 axis)
    {
        var ux = Transform.Rotate(Vector2.UnitX, s.rotation);
        var uy = Transform.Rotate(Vector2.UnitY, s.rotation);
        return s.half.X * MathF.Abs(Vector2.Dot(ux, axis)) + s.half.Y * MathF.Abs(Vector2.Dot(uy, axis));
    }

    internal static bool Overlaps(Collider2D c, Vector2 p)
    {
        if (c is CircleCollider2D cc) return Vector2.DistanceSquared(cc.WorldCenter, p) <= cc.WorldRadius * cc.WorldRadius;
        var box = (BoxCollider2D)c;
        var local = Transform.Rotate(p - box.WorldCenter, -box.transform.rotation);
        var h = box.WorldHalfSize;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }

    private void Dispatch()
    {
        // current and previous are sorted by key; walk both.
        int i = 0, j = 0;
        while (i < current.Count || j < previous.Count)
        {
            if (j >= previous.Count || (i < current.Count && current[i].key < previous[j].key))
            {
                Send(current[i], ContactKind.Enter);
                i++;
            }
            else if (i >= current.Count || previous[j].key < current[i].key)
            {
                Send(previous[j], ContactKind.Exit);
                j++;
            }
            else
            {
                Send(current[i], ContactKind.Stay);
                i++;
                j++;
            }
        }
        (previous, current) = (current, previous);
    }

    private void Send(Contact c, ContactKind kind)
    {
        SendTo(c.a, c.b, kind);
        SendTo(c.b, c.a, kind);
    }

    private void SendTo(Collider2D self, Collider2D other, ContactKind kind)
    {
        var go = self.owner;
        if (go.destroyed) return;
        dispatchBuffer.Clear();
        foreach (var comp in go.components)
            if ((comp.callbacks & CallbackMask.Trigger) != 0 && comp.awoken && !comp.destroyed) dispatchBuffer.Add(comp);
        foreach (var comp in dispatchBuffer)
        {
            if (comp.destroyed) continue;
            switch (kind)
            {
                case ContactKind.Enter: comp.OnTriggerEnter(other); break;
                case ContactKind.Stay: comp.OnTriggerStay(other); break;
                case ContactKind.Exit: comp.OnTriggerExit(other); break;
            }
        }
    }
}

/// <summary>What a trigger contact did this physics step.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}
