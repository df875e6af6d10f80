namespace Platform.Navigation;

/// <summary>
/// A navigation mesh for one agent type: convex quads laid across the road, neighbours through shared edges, a flat
/// lookup grid, and a per-polygon count of the carving obstacles that cover it (a covered polygon is not walkable).
/// </summary>
public sealed partial class NavMeshData
{
    private const float GridCell = 8f;

    private readonly Vector3[] _verts;
    private readonly int[] _polyVerts;   // four per polygon, in walking order round the quad
    private readonly int[] _neighbours;  // four per polygon: across edge e (vertex e to e + 1), or -1
    private readonly Vector3[] _centres;
    private readonly Vector4[] _bounds;  // min x, min z, max x, max z
    private readonly int[] _blocked;
    private readonly float _minX, _minZ;
    private readonly int _gridW, _gridH;
    private readonly int[] _gridStart;
    private readonly int[] _gridPolys;
    private readonly PathSearch _search;

    internal NavMeshData(NavMeshBuildSettings settings, Vector3[] verts, int[] polyVerts, int[] neighbours)
    {
        Settings = settings;
        _verts = verts;
        _polyVerts = polyVerts;
        _neighbours = neighbours;
        int n = polyVerts.Length / 4;
        _centres = new Vector3[n];
        _bounds = new Vector4[n];
        _blocked = new int[n];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int p = 0; p < n; p++)
        {
            var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            var c = Vector3.Zero;
            for (int e = 0; e < 4; e++)
            {
                var v = verts[polyVerts[p * 4 + e]];
                c += v;
                b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Z), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Z));
            }
            _centres[p] = c / 4f;
            _bounds[p] = b;
            minX = MathF.Min(minX, b.X); minZ = MathF.Min(minZ, b.Y);
            maxX = MathF.Max(maxX, b.Z); maxZ = MathF.Max(maxZ, b.W);
        }
        if (n == 0) minX = minZ = maxX = maxZ = 0f;
        _minX = minX;
        _minZ = minZ;
        _gridW = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / GridCell) + 1);
        _gridH = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / GridCell) + 1);
        (_gridStart, _gridPolys) = BuildGrid(n);
        _search = new PathSearch(this);
    }

    public NavMeshBuildSettings Settings { get; }
    public int AgentTypeID => Settings.AgentTypeID;
    public int PolygonCount => _centres.Length;

    /// <summary>Raised to callers through its growth: changes whenever carving opens or closes a polygon.</summary>
    public int CarveVersion { get; private set; }

    internal ReadOnlySpan<Vector3> Centres => _centres;

    public Vector3 Centre(int polygon) => _centres[polygon];

    public bool IsWalkable(int polygon) => _blocked[polygon] == 0;

    /// <summary>A polygon's neighbour across its edge e (0..3), or -1.</summary>
    public int Neighbour(int polygon, int edge) => _neighbours[polygon * 4 + edge];

    internal Vector3 Vertex(int polygon, int corner) => _verts[_polyVerts[polygon * 4 + (corner & 3)]];

    private (int[] start, int[] polys) BuildGrid(int n)
    {
        var counts = new int[_gridW * _gridH + 1];
        for (int p = 0; p < n; p++) ForCells(_bounds[p], cell => counts[cell + 1]++);
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        var polys = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        for (int p = 0; p < n; p++)
        {
            int poly = p;
            ForCells(_bounds[p], cell => polys[fill[cell]++] = poly);
        }
        return (counts, polys);
    }

    private void ForCells(Vector4 b, Action<int> visit)
    {
        CellRange(b, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) visit(z * _gridW + x);
    }

    private void CellRange(Vector4 b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((b.X - _minX) / GridCell), 0, _gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((b.Y - _minZ) / GridCell), 0, _gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.Z - _minX) / GridCell), 0, _gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((b.W - _minZ) / GridCell), 0, _gridH - 1);
    }

    /// <summary>The nearest point on a walkable polygon within maxDistance (measured on the ground plane, then in height).</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (PolygonCount == 0) return false;
        var box = new Vector4(position.X - maxDistance, position.Z - maxDistance, position.X + maxDistance, position.Z + maxDistance);
        if (box.Z < _minX || box.W < _minZ || box.X > _minX + _gridW * GridCell || box.Y > _minZ + _gridH * GridCell) return false;
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        float best = float.MaxValue;
        int bestPoly = -1;
        var bestPoint = Vector3.Zero;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _gridW + x;
                for (int i = _gridStart[cell]; i < _gridStart[cell + 1]; i++)
                {
                    int p = _gridPolys[i];
                    if (_blocked[p] != 0) continue;
                    var b = _bounds[p];
                    if (b.X > box.Z || b.Z < box.X || b.Y > box.W || b.W < box.Y) continue;
                    var point = ClosestPoint(p, position);
                    float dx = point.X - position.X, dz = point.Z - position.Z, dy = point.Y - position.Y;
                    float d = dx * dx + dz * dz + 1e-3f * dy * dy;
                    if (d < best)
                    {
                        best = d;
                        bestPoly = p;
                        bestPoint = point;
                    }
                }
            }
        if (bestPoly < 0) return false;
        float flat = MathF.Sqrt((bestPoint.X - position.X) * (bestPoint.X - position.X) + (bestPoint.Z - position.Z) * (bestPoint.Z - position.Z));
        if (flat > maxDistance) return false;
        hit = new NavMeshHit(bestPoint, bestPoly, Vector3.Distance(bestPoint, position));
        return true;
    }

    /// <summary>The point of a polygon nearest to a position on the ground plane, at the polygon's height there.</summary>
    public Vector3 ClosestPoint(int polygon, Vector3 position)
    {
        var flat = new Vector2(position.X, position.Z);
        if (Contains(polygon, flat)) return new Vector3(position.X, HeightAt(polygon, flat), position.Z);
        float best = float.MaxValue;
        var bestPoint = flat;
        for (int e = 0; e < 4; e++)
        {
            var a = Flat(Vertex(polygon, e));
            var b = Flat(Vertex(polygon, e + 1));
            var q = NavGeometry.ClosestOnSegment(a, b, flat);
            float d = Vector2.DistanceSquared(q, flat);
            if (d < best)
            {
                best = d;
                bestPoint = q;
            }
        }
        return new Vector3(bestPoint.X, HeightAt(polygon, bestPoint), bestPoint.Y);
    }

    /// <summary>Whether a ground-plane point lies inside (or on the border of) a polygon.</summary>
    public bool Contains(int polygon, Vector2 point)
    {
        int sign = 0;
        for (int e = 0; e < 4; e++)
        {
            float c = NavGeometry.Cross(Flat(Vertex(polygon, e + 1)) - Flat(Vertex(polygon, e)), point - Flat(Vertex(polygon, e)));
            if (MathF.Abs(c) < 1e-6f) continue;
            int s = c > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private float HeightAt(int polygon, Vector2 p)
    {
        var a = Vertex(polygon, 0);
        var b = Vertex(polygon, 1);
        var c = Vertex(polygon, 2);
        var d = Vertex(polygon, 3);
        return NavGeometry.TriangleHeight(a, b, c, p, out bool inside) is var h && inside ? h : NavGeometry.TriangleHeight(a, c, d, p, out _);
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Smoothed corners from start to end over walkable polygons; false (and an invalid path) when either end is off the mesh or no way joins them.</summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path) => _search.Run(start, end, path);

    /// <summary>Covers the polygons an oriented box touches (its half extents already grown by the agent radius); records them so Uncover can undo it.</summary>
    internal void Cover(Vector2 centre, Vector2 right, Vector2 forward, Vector2 half, List<int> covered)
    {
        float rx = MathF.Abs(right.X) * half.X + MathF.Abs(forward.X) * half.Y;
        float rz = MathF.Abs(right.Y) * half.X + MathF.Abs(forward.Y) * half.Y;
        var box = new Vector4(centre.X - rx, centre.Y - rz, centre.X + rx, centre.Y + rz);
        if (box.Z < _minX || box.W < _minZ || box.X > _minX + _gridW * GridCell || box.Y > _minZ + _gridH * GridCell) return;
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        bool changed = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _gridW + x;
                for (int i = _gridStart[cell]; i < _gridStart[cell + 1]; i++)
                {
                    int p = _gridPolys[i];
                    var b = _bounds[p];
                    if (b.X > box.Z || b.Z < box.X || b.Y > box.W || b.W < box.Y) continue;
                    if (covered.Contains(p)) continue;
                    if (!Overlaps(p, centre, right, forward, half)) continue;
                    covered.Add(p);
                    if (_blocked[p]++ == 0) changed = true;
                }
            }
        if (changed) CarveVersion++;
    }

    internal void Uncover(List<int> covered)
    {
        bool changed = false;
        foreach (int p in covered)
            if (--_blocked[p] == 0) changed = true;
        covered.Clear();
        if (changed) CarveVersion++;
    }

    // Separating axes of a convex quad and an oriented box on the ground plane.
    private bool Overlaps(int polygon, Vector2 centre, Vector2 right, Vector2 forward, Vector2 half)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int e = 0; e < 4; e++) quad[e] = Flat(Vertex(polygon, e));
        if (Separated(quad, centre, right, forward, half, right)) return false;
        if (Separated(quad, centre, right, forward, half, forward)) return false;
        for (int e = 0; e < 4; e++)
        {
            var edge = quad[(e + 1) & 3] - quad[e];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis.LengthSquared() < 1e-12f) continue;
            if (Separated(quad, centre, right, forward, half, axis)) return false;
        }
        return true;
    }

    private static bool Separated(ReadOnlySpan<Vector2> quad, Vector2 centre, Vector2 right, Vector2 forward, Vector2 half, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in quad)
        {
            float d = Vector2.Dot(v, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        float c = Vector2.Dot(centre, axis);
        float r = MathF.Abs(Vector2.Dot(right, axis)) * half.X + MathF.Abs(Vector2.Dot(forward, axis)) * half.Y;
        // Touching is not overlapping: a box laid exactly along a polygon border leaves the neighbour open.
        return c + r <= min + 1e-4f || c - r >= max - 1e-4f;
    }
}
