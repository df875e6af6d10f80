namespace Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>Whether the straight line between two points on the ground stays on walkable polygons all the way (walked polygon to polygon through the edges it crosses).</summary>
    public bool Raycast(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var d = Flat(to) - a;
        float len = d.Length();
        // Start just inside the way ahead, so a ray from a shared corner begins in the polygon it leaves through.
        var probe = len > 1e-4f ? from + new Vector3(d.X, 0f, d.Y) * (1e-3f / len) : from;
        if (!SamplePosition(probe, 1e-2f, out var hit)) return false;
        if (len <= 1e-4f) return true;
        int poly = hit.Polygon;
        float entered = 0f;
        for (int guard = 0; guard <= PolygonCount; guard++)
        {
            float exit = float.MaxValue;
            int exitEdge = -1;
            var centre = Flat(_centres[poly]);
            for (int e = 0; e < 4; e++)
            {
                var v0 = Flat(Vertex(poly, e));
                var edge = Flat(Vertex(poly, e + 1)) - v0;
                var n = new Vector2(-edge.Y, edge.X);
                if (Vector2.Dot(n, centre - v0) > 0f) n = -n;
                float towards = Vector2.Dot(n, d);
                if (towards <= 1e-9f) continue;
                float t = -Vector2.Dot(n, a - v0) / towards;
                if (t < exit)
                {
                    exit = t;
                    exitEdge = e;
                }
            }
            if (exitEdge < 0 || exit >= 1f) return true;
            int next = Neighbour(poly, exitEdge);
            if (next < 0 || _blocked[next] != 0) return false;
            // Never step back: a ray that stops advancing is stuck on a corner.
            if (exit < entered - 1e-4f) return false;
            entered = exit;
            poly = next;
        }
        return false;
    }
}
