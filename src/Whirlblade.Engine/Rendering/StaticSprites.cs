using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The sprites of objects built to stay put (<see cref="GameObject.isStatic"/>: the floor and the walls)
/// for a pass that does not draw: each is located once, filed by place in a grid, and tested against
/// the view only where the view's edges have moved since the last pass, instead of every sprite in
/// every frame. Any change that could move one or switch it on or off (activation, enabling, a new
/// parent, destruction) has the whole set located and tested again at the next pass.
/// </summary>
internal sealed class StaticSprites
{
    private const float CellSize = 2f;

    private readonly List<SpriteRenderer> members = new();
    private readonly Dictionary<(int x, int y), List<int>> cells = new();
    // Per member, as located at the last rebuild: drawn at all (switched on, with a sprite).
    private bool[] on = [];
    private float reach; // the largest half-size, world units
    private bool dirty = true;
    private bool hadView;
    private Vector2 lastMin, lastMax;

    public int Count => members.Count;

    public void Add(SpriteRenderer sr)
    {
        members.Add(sr);
        dirty = true;
    }

    /// <summary>Lets go of destroyed members (a pass that draws never rebuilds the set).</summary>
    public void Sweep()
    {
        if (members.RemoveAll(static sr => sr.destroyed) > 0) dirty = true;
    }

    /// <summary>Something about a member may have changed: locate and test them all at the next pass.</summary>
    public void Invalidate() => dirty = true;

    /// <summary>Brings every member's visibility to that of the view (none when <paramref name="seen"/> is false).</summary>
    public void UpdateVisibility(RenderSystem rs, bool seen, Vector2 viewMin, Vector2 viewMax)
    {
        if (dirty)
        {
            Rebuild(rs, seen, viewMin, viewMax);
            return;
        }
        if (seen == hadView && (!seen || (viewMin == lastMin && viewMax == lastMax))) return;
        // Only cells near the old or the new view's edges hold members whose visibility can change.
        var (unionMin, unionMax) = Union(seen, viewMin, viewMax);
        int x0 = Cell(unionMin.X - reach), x1 = Cell(unionMax.X + reach);
        int y0 = Cell(unionMin.Y - reach), y1 = Cell(unionMax.Y + reach);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                if (!cells.TryGetValue((cx, cy), out var list)) continue;
                var cellMin = new Vector2(cx * CellSize, cy * CellSize);
                var cellMax = cellMin + new Vector2(CellSize, CellSize);
                if (Settled(cellMin, cellMax, seen, viewMin, viewMax)) continue;
                foreach (int i in list)
                {
                    var sr = members[i];
                    if (!sr.destroyed) rs.UpdateVisibility(sr, seen && on[i], viewMin, viewMax);
                }
            }
        Remember(seen, viewMin, viewMax);
    }

    private void Rebuild(RenderSystem rs, bool seen, Vector2 viewMin, Vector2 viewMax)
    {
        members.RemoveAll(static sr => sr.destroyed);
        cells.Clear();
        if (on.Length < members.Count) on = new bool[Math.Max(members.Count, on.Length * 2)];
        reach = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var sr = members[i];
            on[i] = sr.enabledSelf && sr.owner.activeInHierarchyCached && sr.owner.live && sr.Locate(rs.Pass);
            if (on[i])
            {
                var p = sr.collectedPosition;
                reach = MathF.Max(reach, MathF.Max(sr.collectedSize.X, sr.collectedSize.Y));
                var key = (Cell(p.X), Cell(p.Y));
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>(4);
                list.Add(i);
            }
            rs.UpdateVisibility(sr, seen && on[i], viewMin, viewMax);
        }
        dirty = false;
        Remember(seen, viewMin, viewMax);
    }

    /// <summary>
    /// True when no member of the cell can have changed: its every centre is inside both views (so
    /// every box overlaps both), or no box in it reaches either.
    /// </summary>
    private bool Settled(Vector2 cellMin, Vector2 cellMax, bool seen, Vector2 viewMin, Vector2 viewMax)
    {
        bool insideNow = seen && Inside(cellMin, cellMax, viewMin, viewMax);
        bool insideThen = hadView && Inside(cellMin, cellMax, lastMin, lastMax);
        if (insideNow && insideThen) return true;
        var grown = new Vector2(reach, reach);
        bool reachesNow = seen && Overlaps(cellMin - grown, cellMax + grown, viewMin, viewMax);
        bool reachesThen = hadView && Overlaps(cellMin - grown, cellMax + grown, lastMin, lastMax);
        return !reachesNow && !reachesThen;
    }

    private static bool Inside(Vector2 min, Vector2 max, Vector2 viewMin, Vector2 viewMax) =>
        min.X >= viewMin.X && max.X <= viewMax.X && min.Y >= viewMin.Y && max.Y <= viewMax.Y;

    private static bool Overlaps(Vector2 min, Vector2 max, Vector2 viewMin, Vector2 viewMax) =>
        max.X >= viewMin.X && min.X <= viewMax.X && max.Y >= viewMin.Y && min.Y <= viewMax.Y;

    private (Vector2 min, Vector2 max) Union(bool seen, Vector2 viewMin, Vector2 viewMax)
    {
        if (!hadView) return (viewMin, viewMax);
        if (!seen) return (lastMin, lastMax);
        return (Vector2.Min(viewMin, lastMin), Vector2.Max(viewMax, lastMax));
    }

    private void Remember(bool seen, Vector2 viewMin, Vector2 viewMax)
    {
        hadView = seen;
        lastMin = viewMin;
        lastMax = viewMax;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
