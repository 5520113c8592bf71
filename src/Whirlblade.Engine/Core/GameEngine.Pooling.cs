namespace Whirlblade.Engine;

// Copies of templates made in the bodies of destroyed copies (see BodyPool): the same objects, numbers
// and order as a fresh copy, in storage that already exists.
public sealed partial class GameEngine
{
    internal readonly BodyPool pool = new();
    private readonly Dictionary<EngineObject, EngineObject> reuseMap = new(ReferenceEqualityComparer.Instance);
    private readonly KeptReferenceAudit? audit;
    private readonly bool reuseCopies;

    /// <summary>With <see cref="EngineOptions.CheckKeptReferences"/>: the plain references found into reused bodies.</summary>
    public IReadOnlyList<string> KeptReferences => audit is null ? [] : audit.Findings;

    /// <summary>Bodies of destroyed copies ready to be made into new copies (all templates).</summary>
    public int ReusableBodies => pool.ReadyCount;

    /// <summary>Template copies made so far in the body of a destroyed copy.</summary>
    public long BodiesReused { get; private set; }

    /// <summary>Template copies made so far in new objects (no body of a destroyed copy was ready, or the template is not pooled).</summary>
    public long FreshCopies { get; private set; }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: in a destroyed copy's body where one is ready.</summary>
    private GameObject CopyOf(GameObject template, GameObject? parent)
    {
        if (building || !reuseCopies || !pool.Pools(template))
        {
            FreshCopies++;
            return ObjectCloner.Clone(this, template, asTemplate: false, parent);
        }
        var body = pool.Take(template);
        if (body is null)
        {
            FreshCopies++;
            var copy = ObjectCloner.Clone(this, template, asTemplate: false, parent);
            pool.Track(template, copy);
            return copy;
        }
        audit?.Check(this, body, AuditRoots());
        var map = reuseMap;
        try
        {
            int k = 0;
            var root = Revive(template, parent, body.objects, ref k, map);
            foreach (var (from, to) in map)
            {
                if (from is Component fc and not Transform && to is Component tc) ObjectCloner.CopyFieldsInto(fc, tc, map);
            }
            body.live = body.objects.Length;
            BodiesReused++;
            return root;
        }
        finally
        {
            map.Clear();
        }
    }

    private IEnumerable<object> AuditRoots()
    {
        foreach (var r in Scheduler.RoutineStates()) yield return r;
        yield return InputSource;
        if (World.Game is { } game) yield return game;
    }

    // The same steps, in the same order, as NewObject and the cloner's tree copy: the creation
    // numbers, collider numbers, name index places and list places come out as a fresh copy's.
    private GameObject Revive(GameObject src, GameObject? parent, GameObject[] bodyObjects, ref int k, Dictionary<EngineObject, EngineObject> map)
    {
        var go = bodyObjects[k++];
        go.Revive(src, ++creationCounter);
        var t = go.transform;
        t.children.Clear();
        t.parentTransform = null;
        if (parent is not null)
        {
            t.parentTransform = parent.transform;
            parent.transform.children.Add(t);
        }
        objects.Add(go);
        IndexName(go);
        go.activeInHierarchyCached = go.activeSelfFlag && (parent is null || parent.activeInHierarchyCached);
        go.activeSelfFlag = src.activeSelfFlag;
        var st = src.transform;
        t.localPosition = st.localPosition;
        t.localRotation = st.localRotation;
        t.localScale = st.localScale;
        map[src] = go;
        map[st] = t;
        t.Revive(enabledNow: true);
        FreshState.Of(typeof(Transform)).Apply(t);
        var cs = go.components;
        var srcs = src.components;
        for (int i = 0; i < srcs.Count; i++)
        {
            if (srcs[i] is Transform) continue;
            var c = cs[i];
            c.Revive(srcs[i].enabledSelf);
            FreshState.Of(c.GetType()).Apply(c); // as a newly made one, before it is numbered
            NumberCollider(c);
            map[srcs[i]] = c;
        }
        var kids = st.children;
        for (int i = 0; i < kids.Count; i++) Revive(kids[i].owner, go, bodyObjects, ref k, map);
        return go;
    }
}
