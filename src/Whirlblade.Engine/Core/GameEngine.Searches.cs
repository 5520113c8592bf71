namespace Whirlblade.Engine;

// Searches by name, tag and type, and the name index behind them.
public sealed partial class GameEngine
{
    // ------------------------------------------------------------------ searches

    /// <summary>The first active object of the loaded scenes named exactly <paramref name="name"/>, else null.</summary>
    public GameObject? Find(string name)
    {
        if (name is null || !nameIndex.TryGetValue(name, out var bucket)) return null;
        foreach (var go in bucket.items)
            if (go.live && !go.destroyed && go.activeInHierarchyCached) return go;
        return null;
    }

    /// <summary>The scene objects named <paramref name="name"/> in creation order (destroyed ones may be among them).</summary>
    internal IReadOnlyList<GameObject> ObjectsNamed(string name) =>
        name is not null && nameIndex.TryGetValue(name, out var bucket) ? bucket.items : Array.Empty<GameObject>();

    // ------------------------------------------------------------------ the name index

    // Scene objects by name, each list in creation order, so that a search by name looks only at the
    // objects of that name and still finds the first one made.
    private sealed class NameBucket
    {
        public readonly List<GameObject> items = new(2);
        public int destroyed;
    }

    private readonly Dictionary<string, NameBucket> nameIndex = new(StringComparer.Ordinal);

    private NameBucket BucketOf(string name)
    {
        if (!nameIndex.TryGetValue(name, out var bucket)) nameIndex[name] = bucket = new NameBucket();
        return bucket;
    }

    private void IndexName(GameObject go)
    {
        go.indexed = true;
        var items = BucketOf(go.name ?? "").items;
        // Made last, so it goes last; a renamed object finds its place by its creation number.
        int at = items.Count;
        while (at > 0 && items[at - 1].creationSequence > go.creationSequence) at--;
        items.Insert(at, go);
    }

    private void UnindexName(GameObject go)
    {
        if (!go.indexed) return;
        go.indexed = false;
        if (!nameIndex.TryGetValue(go.name ?? "", out var bucket)) return;
        // The entry stays until destroyed entries are half the list: no scan of a long list per destroy.
        if (++bucket.destroyed > bucket.items.Count / 2 + 4)
        {
            bucket.items.RemoveAll(static o => !o.indexed);
            bucket.destroyed = 0;
            if (bucket.items.Count == 0) nameIndex.Remove(go.name ?? "");
        }
    }

    // The sweep: no bucket keeps a destroyed object (its body may come back as a new copy).
    private void DropDestroyedNames()
    {
        foreach (var bucket in nameIndex.Values)
        {
            if (bucket.destroyed == 0) continue;
            bucket.items.RemoveAll(static o => !o.indexed);
            bucket.destroyed = 0;
        }
    }

    internal void Renamed(GameObject go, string? oldName)
    {
        if (nameIndex.TryGetValue(oldName ?? "", out var bucket))
        {
            bucket.items.Remove(go);
            if (bucket.items.Count == 0) nameIndex.Remove(oldName ?? "");
        }
        IndexName(go);
    }

    /// <summary>The first active object with the tag, else null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.live && !go.destroyed && go.activeInHierarchyCached && go.tag == tag) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (go.live && !go.destroyed && go.activeInHierarchyCached && go.tag == tag) list.Add(go);
        return list;
    }

    /// <summary>The first component of type T on an active object, else null.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in objects)
        {
            if (!go.live || go.destroyed || !go.activeInHierarchyCached) continue;
            var c = go.GetComponent<T>();
            if (c is not null && c.enabledSelf) return c;
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects
    {
        get
        {
            DropDestroyedObjects();
            return objects;
        }
    }

    public int LiveObjectCount
    {
        get { int n = 0; foreach (var o in objects) if (!o.destroyed) n++; return n; }
    }
}
