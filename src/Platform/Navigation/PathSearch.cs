namespace Platform.Navigation;

/// <summary>A* over a mesh's walkable polygons, then string-pulling through the shared edges; every buffer is kept between queries.</summary>
internal sealed class PathSearch
{
    private const float EndSnap = 5f;

    /// <summary>A way longer than this many times the straight distance (plus the slack) counts as no way: a detour round a whole loop is not a path to the car ahead.</summary>
    public const float DetourFactor = 3f;
    public const float DetourSlack = 100f;

    /// <summary>A hair over the straight distance: among the many equal ways across a grid of cells, the search goes deep first instead of wide.</summary>
    public const float HeuristicWeight = 1.05f;

    private readonly NavMeshData _mesh;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;   // query stamp when the polygon was first reached
    private readonly int[] _closed; // query stamp when it was expanded
    private int _stamp;
    private (float f, int poly)[] _heap;
    private int _heapCount;
    private readonly List<int> _corridor = new(256);
    private Vector3[] _left = new Vector3[256];
    private Vector3[] _right = new Vector3[256];

    public PathSearch(NavMeshData mesh)
    {
        _mesh = mesh;
        int n = mesh.PolygonCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new (float, int)[Math.Max(16, n)];
    }

    public bool Run(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.ClearCorners();
        if (!_mesh.SamplePosition(start, EndSnap, out var from) || !_mesh.SamplePosition(end, EndSnap, out var to)) return false;
        if (!Search(from.Polygon, to.Polygon, to.Position)) return false;
        Pull(from.Position, to.Position, path);
        Shortcut(path);
        path.Status = NavMeshPathStatus.PathComplete;
        return true;
    }

    private bool Search(int start, int goal, Vector3 goalPoint)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        float straight = Vector3.Distance(_mesh.Centre(start), goalPoint);
        float limit = straight * DetourFactor + DetourSlack;
        Push(straight, start);
        while (_heapCount > 0)
        {
            if (_heap[0].f > limit) return false;
            int p = Pop();
            if (_closed[p] == _stamp) continue;
            _closed[p] = _stamp;
            if (p == goal)
            {
                _corridor.Clear();
                for (int c = goal; c >= 0; c = _parent[c]) _corridor.Add(c);
                _corridor.Reverse();
                return true;
            }
            var centre = _mesh.Centre(p);
            for (int e = 0; e < 4; e++)
            {
                int n = _mesh.Neighbour(p, e);
                if (n < 0 || !_mesh.IsWalkable(n) || _closed[n] == _stamp) continue;
                var nc = _mesh.Centre(n);
                float g = _g[p] + Vector3.Distance(centre, nc);
                if (_seen[n] == _stamp && g >= _g[n]) continue;
                _seen[n] = _stamp;
                _g[n] = g;
                _parent[n] = p;
                Push(g + HeuristicWeight * Vector3.Distance(nc, goalPoint), n);
            }
        }
        return false;
    }

    private void Push(float f, int poly)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].f <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, poly);
    }

    private int Pop()
    {
        int top = _heap[0].poly;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].f < _heap[child].f) child++;
            if (_heap[child].f >= last.f) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    // The portals of the corridor, each with its left and right end as seen walking from one polygon into the next.
    private int Portals(Vector3 start, Vector3 end)
    {
        int count = _corridor.Count + 1;
        if (_left.Length < count)
        {
            Array.Resize(ref _left, count * 2);
            Array.Resize(ref _right, count * 2);
        }
        _left[0] = _right[0] = start;
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int a = _corridor[i], b = _corridor[i + 1];
            int edge = 0;
            for (int e = 0; e < 4; e++)
                if (_mesh.Neighbour(a, e) == b) edge = e;
            var p = _mesh.Vertex(a, edge);
            var q = _mesh.Vertex(a, edge + 1);
            var dir = NavMeshData.Flat(_mesh.Centre(b) - _mesh.Centre(a));
            var mid = NavMeshData.Flat((p + q) * 0.5f);
            bool pLeft = NavGeometry.Cross(dir, NavMeshData.Flat(p) - mid) > 0f;
            _left[i + 1] = pLeft ? p : q;
            _right[i + 1] = pLeft ? q : p;
        }
        _left[count - 1] = _right[count - 1] = end;
        return count;
    }

    private void Pull(Vector3 start, Vector3 end, NavMeshPath path)
    {
        int count = Portals(start, end);
        path.Add(start);
        var apex = start;
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];
            // Tighten the right side: the new right end must not cross the left side.
            if (Side(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, end);
    }

    // Cells laid in a grid make stair-step corridors; drop every corner that a straight walkable line can skip.
    private void Shortcut(NavMeshPath path)
    {
        int n = path._count;
        if (n <= 2) return;
        var c = path._corners;
        int kept = 1, anchor = 0;
        while (anchor < n - 1)
        {
            int j = anchor + 1;
            while (j + 1 < n && _mesh.Raycast(c[anchor], c[j + 1])) j++;
            c[kept++] = c[j];
            anchor = j;
        }
        path._count = kept;
    }

    private static void AddCorner(NavMeshPath path, Vector3 corner)
    {
        if (path._count > 0 && Same(path._corners[path._count - 1], corner)) return;
        path.Add(corner);
    }

    // Positive when c lies left of the line from a through b.
    private static float Side(Vector3 a, Vector3 b, Vector3 c)
        => NavGeometry.Cross(NavMeshData.Flat(b - a), NavMeshData.Flat(c - a));

    private static bool Same(Vector3 a, Vector3 b) => NavMeshData.Flat(a - b).LengthSquared() < 1e-6f;
}
