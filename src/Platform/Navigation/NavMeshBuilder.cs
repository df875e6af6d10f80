namespace Platform.Navigation;

/// <summary>Lays a navigation mesh across road strips: cross sections every cell length, split into lanes of cells across the road, kept one agent radius inside the edges.</summary>
public static class NavMeshBuilder
{
    /// <summary>Builds the mesh of one agent type over the given strips (strips are not joined to each other).</summary>
    public static NavMeshData Build(IReadOnlyList<RoadStrip> strips, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(strips);
        if (!(settings.CellLength > 0f) || !(settings.CellWidth > 0f))
            throw new ArgumentOutOfRangeException(nameof(settings), "Cell length and width must be positive.");
        var verts = new List<Vector3>();
        var polys = new List<int>();
        var neighbours = new List<int>();
        foreach (var strip in strips) Add(strip, settings, verts, polys, neighbours);
        return new NavMeshData(settings, verts.ToArray(), polys.ToArray(), neighbours.ToArray());
    }

    private static void Add(RoadStrip strip, NavMeshBuildSettings settings, List<Vector3> verts, List<int> polys, List<int> neighbours)
    {
        float half = strip.HalfWidth - settings.AgentRadius;
        if (half <= 0.05f) return;
        var points = Resample(strip.Centre, strip.Closed, settings.CellLength);
        int n = points.Count;
        int lanes = Math.Max(1, (int)MathF.Ceiling(2f * half / settings.CellWidth));
        int baseVert = verts.Count;
        int basePoly = polys.Count / 4;
        for (int i = 0; i < n; i++)
        {
            var prev = points[strip.Closed ? (i - 1 + n) % n : Math.Max(0, i - 1)];
            var next = points[strip.Closed ? (i + 1) % n : Math.Min(n - 1, i + 1)];
            var t = new Vector3(next.X - prev.X, 0f, next.Z - prev.Z);
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var side = new Vector3(t.Z, 0f, -t.X); // to the right of the road's direction
            // Mitred at a bend, so the road keeps its width through the corner.
            var inward = new Vector3(points[i].X - prev.X, 0f, points[i].Z - prev.Z);
            float mitre = 1f;
            if (inward.LengthSquared() > 1e-12f) mitre = 1f / MathF.Max(0.25f, Vector3.Dot(Vector3.Normalize(inward), t));
            for (int k = 0; k <= lanes; k++) verts.Add(points[i] + side * mitre * (-half + 2f * half * k / lanes));
        }
        int sections = strip.Closed ? n : n - 1;
        int V(int i, int k) => baseVert + (i % n) * (lanes + 1) + k;
        int P(int i, int k) => basePoly + i * lanes + k;
        for (int i = 0; i < sections; i++)
            for (int k = 0; k < lanes; k++)
            {
                polys.Add(V(i, k)); polys.Add(V(i + 1, k)); polys.Add(V(i + 1, k + 1)); polys.Add(V(i, k + 1));
                neighbours.Add(k > 0 ? P(i, k - 1) : -1);
                neighbours.Add(i + 1 < sections ? P(i + 1, k) : strip.Closed ? P(0, k) : -1);
                neighbours.Add(k + 1 < lanes ? P(i, k + 1) : -1);
                neighbours.Add(i > 0 ? P(i - 1, k) : strip.Closed ? P(sections - 1, k) : -1);
            }
    }

    /// <summary>Points along the centre line at most one cell length apart, the given points kept.</summary>
    internal static List<Vector3> Resample(Vector3[] centre, bool closed, float cellLength)
    {
        var points = new List<Vector3>();
        int segments = closed ? centre.Length : centre.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = centre[i];
            var b = centre[(i + 1) % centre.Length];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / cellLength));
            for (int s = 0; s < steps; s++) points.Add(Vector3.Lerp(a, b, (float)s / steps));
        }
        if (!closed) points.Add(centre[^1]);
        return points;
    }
}
