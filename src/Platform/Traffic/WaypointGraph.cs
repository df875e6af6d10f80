namespace Platform.Traffic;

/// <summary>The road-traffic package's waypoint graph: directed links between waypoints, the closest waypoint to a point and car-type paths between two points.</summary>
public sealed class WaypointGraph
{
    private const float Cell = 25f;

    private readonly List<TrafficWaypoint> _waypoints = new();
    private readonly Dictionary<(int, int), List<int>> _grid = new();
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int _stamp;
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;
    private readonly PriorityQueue<int, float> _open = new();

    public int Count => _waypoints.Count;

    public TrafficWaypoint this[int index] => _waypoints[index];

    public IReadOnlyList<TrafficWaypoint> Waypoints => _waypoints;

    /// <summary>Adds a waypoint and returns its index.</summary>
    public int Add(Vector3 position, int allowedCarTypes = -1)
    {
        int index = _waypoints.Count;
        _waypoints.Add(new TrafficWaypoint(index, position, allowedCarTypes));
        var key = Key(position);
        if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>();
        list.Add(index);
        _minX = Math.Min(_minX, key.Item1); _maxX = Math.Max(_maxX, key.Item1);
        _minZ = Math.Min(_minZ, key.Item2); _maxZ = Math.Max(_maxZ, key.Item2);
        return index;
    }

    /// <summary>Lets cars drive from one waypoint on to another (appended to its neighbour list).</summary>
    public void Connect(int from, int to)
    {
        var w = _waypoints[from];
        _ = _waypoints[to];
        if (Array.IndexOf(w._neighbours, to) >= 0) return;
        Array.Resize(ref w._neighbours, w._neighbours.Length + 1);
        w._neighbours[^1] = to;
    }

    /// <summary>A lane: waypoints along the points, each linked to the next (closed links the last back to the first). Returns the first index.</summary>
    public int AddLane(IReadOnlyList<Vector3> points, bool closed, int allowedCarTypes = -1)
    {
        int first = Count;
        for (int i = 0; i < points.Count; i++) Add(points[i], allowedCarTypes);
        for (int i = 0; i + 1 < points.Count; i++) Connect(first + i, first + i + 1);
        if (closed && points.Count > 1) Connect(first + points.Count - 1, first);
        return first;
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    /// <summary>The waypoint nearest to a position (searched in growing rings of cells), or -1 when the graph is empty or holds none for the car type.</summary>
    public int Closest(Vector3 position, int carType = -1)
    {
        if (_waypoints.Count == 0) return -1;
        var (cx, cz) = Key(position);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(Math.Max(cx - _minX, _maxX - cx), Math.Max(cz - _minZ, _maxZ - cz));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x += (z == cz - ring || z == cz + ring || ring == 0) ? 1 : 2 * ring)
                {
                    if (!_grid.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        if (carType >= 0 && !_waypoints[i].Allows(carType)) continue;
                        float d = Vector3.DistanceSquared(_waypoints[i].Position, position);
                        if (d < bestD)
                        {
                            bestD = d;
                            best = i;
                        }
                    }
                }
            // Anything in a further ring is at least ring cells away.
            if (best >= 0 && MathF.Sqrt(bestD) <= ring * Cell) break;
        }
        return best;
    }

    /// <summary>The waypoints a car of the type drives from the one nearest 'from' to the one nearest 'to', in order, into the list; false (list empty) when none leads there.</summary>
    public bool GetPath(Vector3 from, Vector3 to, int carType, List<int> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int start = Closest(from, carType), goal = Closest(to, carType);
        if (start < 0 || goal < 0) return false;
        return FindPath(start, goal, carType, path);
    }

    /// <summary>A* along the links between two waypoints for the car type.</summary>
    public bool FindPath(int start, int goal, int carType, List<int> path)
    {
        path.Clear();
        int n = _waypoints.Count;
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
        }
        _stamp++;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        var goalPos = _waypoints[goal].Position;
        _open.Enqueue(start, 0f);
        while (_open.TryDequeue(out int w, out float f))
        {
            if (w == goal)
            {
                for (int c = goal; c >= 0; c = _parent[c]) path.Add(c);
                path.Reverse();
                return true;
            }
            if (f > _g[w] + Vector3.Distance(_waypoints[w].Position, goalPos) + 1e-3f) continue;
            foreach (int next in _waypoints[w]._neighbours)
            {
                if (carType >= 0 && !_waypoints[next].Allows(carType)) continue;
                float g = _g[w] + Vector3.Distance(_waypoints[w].Position, _waypoints[next].Position);
                if (_seen[next] == _stamp && g >= _g[next]) continue;
                _seen[next] = _stamp;
                _g[next] = g;
                _parent[next] = w;
                _open.Enqueue(next, g + Vector3.Distance(_waypoints[next].Position, goalPos));
            }
        }
        return false;
    }
}
