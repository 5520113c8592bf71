using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The 2D physics world: moves bodies, keeps them out of walls, and reports trigger contacts.
/// Contacts come from comparing this step's overlapping pairs with the last step's, so a collider that
/// is switched off, deactivated or destroyed produces its contact ends. The broad phase is a uniform
/// grid per layer, so colliders on layers that ignore each other (a crowd of enemies) cost nothing
/// against one another.
/// </summary>
public sealed partial class Physics2D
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
    private readonly List<Candidate> candidates = new();
    private List<Contact> previous = new();
    private List<Contact> current = new();
    private readonly List<Collider2D> staticSolids = new();
    private readonly List<Component> dispatchBuffer = new();

    /// <summary>Side of one broad-phase cell in world units.</summary>
    public float CellSize { get; set; } = 2f;
    public int ContactCount => previous.Count;
    /// <summary>Physics steps taken so far; a collider destroyed before step N has had its contacts ended by step N.</summary>
    internal long StepCount { get; private set; }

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
        StepCount++;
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
        if (Room.Short(shapes.Length, colliders.Count)) shapes = new Shape[Room.Grown(shapes.Length, colliders.Count)];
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
}
