/*
 * Turns a polygon into a flat list of counter-clockwise triangles, with long edges cut up so that
 * they can follow a sphere. Add orients the rings, merges the holes into the outer one with
 * Bridge, and passes the single ring to EarClip, whose triangles go through Split. The first ring
 * must be the outer one. Results are appended to the caller's points and triangles, so several
 * polygons can share the same two lists.
 */
using System.Numerics;

namespace Quillmar.Tools.GlobeData;

/// <summary>Ear-clips a polygon with holes in the longitude/latitude plane, then splits long edges so the triangles hug the sphere.</summary>
internal static class Triangulator
{
    public static void Add(List<List<Vector2>> rings, float maxEdge, List<Vector2> points, List<int> triangles)
    {
        var outer = Oriented(rings[0], ccw: true);
        // Holes join from the rightmost inwards, so that a hole can also connect to one already
        // merged, which is part of outer by then.
        foreach (var hole in rings.Skip(1).Select(h => Oriented(h, ccw: false)).OrderByDescending(h => h.Max(p => p.X)))
            outer = Bridge(outer, hole);
        foreach (var (a, b, c) in EarClip(outer)) Split(a, b, c, maxEdge, points, triangles, 0);
    }

    private static double Area(List<Vector2> ring)
    {
        double s = 0;
        // The shoelace sum is positive for counter-clockwise rings: (0,0), (1,0), (0,1) gives an
        // area of 0.5.
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++) s += (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
        return s / 2;
    }

    private static List<Vector2> Oriented(List<Vector2> ring, bool ccw)
    {
        var r = new List<Vector2>(ring);
        if ((Area(r) > 0) != ccw) r.Reverse();
        return r;
    }

    // Joins a hole to the outer ring through a seam from its rightmost point to a visible outer point.
    private static List<Vector2> Bridge(List<Vector2> outer, List<Vector2> hole)
    {
        int h = 0;
        for (int i = 1; i < hole.Count; i++) if (hole[i].X > hole[h].X) h = i;
        var hp = hole[h];
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < outer.Count; i++)
        {
            float d = Vector2.DistanceSquared(outer[i], hp);
            if (d >= bestDistance || !Visible(hp, outer[i], outer, hole)) continue;
            best = i;
            bestDistance = d;
        }
        if (best < 0) return outer;
        var joined = new List<Vector2>(outer.Count + hole.Count + 2);
        joined.AddRange(outer.Take(best + 1));
        // The loop runs one step past the hole's length to repeat its first point, and the outer
        // point is repeated after it, so the seam is walked in both directions. An outer ring of 4
        // and a hole of 3 give 9 points.
        for (int k = 0; k <= hole.Count; k++) joined.Add(hole[(h + k) % hole.Count]);
        joined.Add(outer[best]);
        joined.AddRange(outer.Skip(best + 1));
        return joined;
    }

    private static bool Visible(Vector2 a, Vector2 b, List<Vector2> outer, List<Vector2> hole)
    {
        foreach (var ring in new[] { outer, hole })
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                var p = ring[j];
                var q = ring[i];
                // Edges that share an end with the seam touch it there by nature, so they must not
                // block it.
                if (p == a || p == b || q == a || q == b) continue;
                if (Cross(a, b, p) * Cross(a, b, q) < 0 && Cross(p, q, a) * Cross(p, q, b) < 0) return false;
            }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static IEnumerable<(Vector2, Vector2, Vector2)> EarClip(List<Vector2> ring)
    {
        var v = new List<Vector2>(ring);
        int guard = 0;
        int i = 0;
        // guard counts the corners tried since the last clip; four rounds without one end the
        // loop, which would otherwise never stop on a ring without ears.
        while (v.Count > 3 && guard < v.Count * 4)
        {
            int n = v.Count;
            var a = v[(i + n - 1) % n];
            var b = v[i % n];
            var c = v[(i + 1) % n];
            if (Cross(a, b, c) > 0 && !AnyInside(v, a, b, c))
            {
                yield return (a, b, c);
                // i is left alone, so it can lie past the end after the removal; that is why the
                // lookups take it modulo the count.
                v.RemoveAt(i % n);
                guard = 0;
                continue;
            }
            if (Cross(a, b, c) == 0 && (a == b || b == c))
            {
                v.RemoveAt(i % n);
                continue;
            }
            i = (i + 1) % v.Count;
            guard++;
        }
        // A ring that no longer has ears (it touches itself) ends as a fan; its last slivers are invisible on the globe.
        for (int k = 1; k + 1 < v.Count; k++)
            if (Cross(v[0], v[k], v[k + 1]) > 0) yield return (v[0], v[k], v[k + 1]);
    }

    private static bool AnyInside(List<Vector2> v, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var p in v)
        {
            // Compared by value, since a seam puts the same point into the ring twice and the twin
            // of a corner would otherwise block a valid ear.
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) return true;
        }
        return false;
    }

    // An edge is split only by its own length, so neighbouring triangles split a shared edge alike and leave no cracks.
    private static void Split(Vector2 a, Vector2 b, Vector2 c, float maxEdge, List<Vector2> points, List<int> triangles, int depth)
    {
        bool ab = Vector2.Distance(a, b) > maxEdge, bc = Vector2.Distance(b, c) > maxEdge, ca = Vector2.Distance(c, a) > maxEdge;
        // The depth limit bounds the recursion. Halving a 100° edge under a limit of 6° takes five
        // steps (50, 25, 12.5, 6.25, 3.125), well inside it.
        if (depth > 8 || !(ab || bc || ca))
        {
            triangles.Add(Point(a, points));
            triangles.Add(Point(b, points));
            triangles.Add(Point(c, points));
            return;
        }
        // The sum doesn't depend on the order of its ends, so triangles on both sides of an edge
        // get the identical midpoint, which Program.cs relies on when it merges equal points.
        var mab = (a + b) / 2;
        var mbc = (b + c) / 2;
        var mca = (c + a) / 2;
        int d = depth + 1;
        if (ab && bc && ca)
        {
            Split(a, mab, mca, maxEdge, points, triangles, d);
            Split(mab, b, mbc, maxEdge, points, triangles, d);
            Split(mca, mbc, c, maxEdge, points, triangles, d);
            Split(mab, mbc, mca, maxEdge, points, triangles, d);
        }
        else if (ab && bc) { Split(a, mab, c, maxEdge, points, triangles, d); Split(mab, mbc, c, maxEdge, points, triangles, d); Split(mab, b, mbc, maxEdge, points, triangles, d); }
        else if (bc && ca) { Split(b, mbc, a, maxEdge, points, triangles, d); Split(mbc, mca, a, maxEdge, points, triangles, d); Split(mbc, c, mca, maxEdge, points, triangles, d); }
        else if (ca && ab) { Split(c, mca, b, maxEdge, points, triangles, d); Split(mca, mab, b, maxEdge, points, triangles, d); Split(mca, a, mab, maxEdge, points, triangles, d); }
        else if (ab) { Split(a, mab, c, maxEdge, points, triangles, d); Split(mab, b, c, maxEdge, points, triangles, d); }
        else if (bc) { Split(b, mbc, a, maxEdge, points, triangles, d); Split(mbc, c, a, maxEdge, points, triangles, d); }
        else { Split(c, mca, b, maxEdge, points, triangles, d); Split(mca, a, b, maxEdge, points, triangles, d); }
    }

    private static int Point(Vector2 p, List<Vector2> points)
    {
        points.Add(p);
        return points.Count - 1;
    }
}
