namespace Platform.Splines;

/// <summary>Groups of knots of a container that share one position (a junction, or the two ends of a split).</summary>
public sealed class KnotLinkCollection
{
    private readonly List<List<SplineKnotIndex>> _groups = new();

    /// <summary>Number of link groups.</summary>
    public int Count => _groups.Count;

    /// <summary>The knots of one link group, in the order they were linked.</summary>
    public IReadOnlyList<SplineKnotIndex> this[int group] => _groups[group];

    /// <summary>Links two knots (and everything either is already linked to).</summary>
    public void Link(SplineKnotIndex a, SplineKnotIndex b)
    {
        if (a == b) return;
        var ga = Find(a);
        var gb = Find(b);
        if (ga is not null && ReferenceEquals(ga, gb)) return;
        if (ga is null && gb is null) { _groups.Add(new List<SplineKnotIndex> { a, b }); return; }
        if (ga is null) { gb!.Add(a); return; }
        if (gb is null) { ga.Add(b); return; }
        ga.AddRange(gb);
        _groups.Remove(gb);
    }

    /// <summary>Takes a knot out of its group.</summary>
    public void Unlink(SplineKnotIndex knot)
    {
        var g = Find(knot);
        if (g is null) return;
        g.Remove(knot);
        if (g.Count < 2) _groups.Remove(g);
    }

    /// <summary>The knots linked to this one, itself included (just itself when unlinked).</summary>
    public IReadOnlyList<SplineKnotIndex> GetKnotLinks(SplineKnotIndex knot) => Find(knot) ?? (IReadOnlyList<SplineKnotIndex>)new[] { knot };

    public bool IsLinked(SplineKnotIndex knot) => Find(knot) is not null;

    private List<SplineKnotIndex>? Find(SplineKnotIndex knot)
    {
        foreach (var g in _groups)
            if (g.Contains(knot)) return g;
        return null;
    }

    /// <summary>Knots of a spline were inserted or removed: later indices move, removed ones drop out.</summary>
    internal void ShiftKnots(int spline, int index, int delta)
    {
        for (int gi = _groups.Count - 1; gi >= 0; gi--)
        {
            var g = _groups[gi];
            for (int i = g.Count - 1; i >= 0; i--)
            {
                var k = g[i];
                if (k.Spline != spline) continue;
                if (delta < 0 && k.Knot == index) { g.RemoveAt(i); continue; }
                if (k.Knot >= index) g[i] = k with { Knot = k.Knot + delta };
            }
            if (g.Count < 2) _groups.RemoveAt(gi);
        }
    }

    /// <summary>A spline was removed: its links go, later splines move down.</summary>
    internal void RemoveSpline(int spline)
    {
        for (int gi = _groups.Count - 1; gi >= 0; gi--)
        {
            var g = _groups[gi];
            for (int i = g.Count - 1; i >= 0; i--)
            {
                if (g[i].Spline == spline) g.RemoveAt(i);
                else if (g[i].Spline > spline) g[i] = g[i] with { Spline = g[i].Spline - 1 };
            }
            if (g.Count < 2) _groups.RemoveAt(gi);
        }
    }

    /// <summary>Moves knots [from, from + count) of one spline to another spline, starting at a new index.</summary>
    internal void MoveKnots(int fromSpline, int from, int count, int toSpline, int toIndex)
    {
        foreach (var g in _groups)
            for (int i = 0; i < g.Count; i++)
            {
                var k = g[i];
                if (k.Spline == fromSpline && k.Knot >= from && k.Knot < from + count)
                    g[i] = new SplineKnotIndex(toSpline, k.Knot - from + toIndex);
            }
    }
}
