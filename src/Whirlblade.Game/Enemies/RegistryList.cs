using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// An ordered list of scene objects for the registry: entries stay in order of registration, and
/// removing one takes constant time however long the list is (a list's search for the entry grew with
/// the crowd). A removed entry leaves a hole that every read passes by; the holes are closed up, in
/// order, once they are a fair share of the list. Duplicates are allowed, as in a list: removal takes
/// the first entry that is the same object. Entries are matched by reference, never by the engine's
/// "destroyed equals null" comparison, so removing one object can never take out another; and by the
/// object's life, so an entry left behind by a copy destroyed without being taken out stays a dead
/// entry (read as null) when the engine makes a new copy in that copy's body, and the new copy's own
/// entry is another one.
/// </summary>
public sealed class RegistryList : IReadOnlyList<GameObject>
{
    private GameObject?[] slots = new GameObject?[16];
    // The life of each slot's object when it was listed.
    private ObjectHandle<GameObject>[] lives = new ObjectHandle<GameObject>[16];
    private int end;   // slots in use, holes included
    private int holes;
    private int version;
    // Each object's first slot, and how many times it is listed (more than once only for duplicates).
    private readonly Dictionary<ObjectHandle<GameObject>, (int first, int times)> where = new(ObjectHandle<GameObject>.ByLife);

    public int Count => end - holes;

    public void Add(GameObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (end == slots.Length)
        {
            if (holes > 0) Compact();
            if (end == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref lives, slots.Length);
            }
        }
        ObjectHandle<GameObject> life = item;
        slots[end] = item;
        lives[end] = life;
        where[life] = where.TryGetValue(life, out var known) ? (known.first, known.times + 1) : (end, 1);
        end++;
        version++;
    }

    /// <summary>Takes out the first entry that is <paramref name="item"/>; false (and no change) when it is not listed.</summary>
    public bool Remove(GameObject item)
    {
        ObjectHandle<GameObject> life = item;
        if (item is null || !where.TryGetValue(life, out var known)) return false;
        slots[known.first] = null;
        lives[known.first] = default;
        holes++;
        version++;
        if (known.times == 1) where.Remove(life);
        else
        {
            int next = known.first + 1;
            while (!ObjectHandle<GameObject>.ByLife.Equals(lives[next], life)) next++;
            where[life] = (next, known.times - 1);
        }
        if (holes > 16 && holes > Count / 2) Compact();
        return true;
    }

    public bool Contains(GameObject item) => item is not null && where.ContainsKey(item);

    // The slot's object, or null once the engine has made a new copy in its body (another object).
    private GameObject? Read(int at)
    {
        var item = slots[at];
        return item is not null && ObjectHandle<GameObject>.ByLife.Equals(lives[at], item) ? item : null;
    }

    public void Clear()
    {
        Array.Clear(slots, 0, end);
        Array.Clear(lives, 0, end);
        end = holes = 0;
        where.Clear();
        version++;
    }

    /// <summary>The entry at <paramref name="index"/> in registration order (a walk past the holes, if there are any).</summary>
    public GameObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (holes == 0) return Read(index)!;
            for (int at = 0; ; at++)
                if (slots[at] is not null && index-- == 0) return Read(at)!;
        }
    }

    private void Compact()
    {
        int to = 0;
        for (int from = 0; from < end; from++)
        {
            var item = slots[from];
            if (item is null) continue;
            var life = lives[from];
            if (where[life].first == from) where[life] = (to, where[life].times);
            lives[to] = life;
            slots[to++] = item;
        }
        Array.Clear(slots, to, end - to);
        Array.Clear(lives, to, end - to);
        end = to;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the entries in order without allocating; changing the list during the walk is an error, as with a list.</summary>
    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly RegistryList list;
        private readonly int version;
        private int at;

        internal Enumerator(RegistryList list)
        {
            this.list = list;
            version = list.version;
            at = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("the registry list changed during the walk over it");
            while (++at < list.end)
            {
                if (list.slots[at] is null) continue;
                Current = list.Read(at)!;
                return true;
            }
            return false;
        }

        public void Reset()
        {
            if (version != list.version) throw new InvalidOperationException("the registry list changed during the walk over it");
            at = -1;
        }

        public readonly void Dispose() { }
    }
}
