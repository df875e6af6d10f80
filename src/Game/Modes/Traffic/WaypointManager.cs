/// <summary>A grid of race waypoints in 100 m cells and the query for the nearest one round a position.</summary>
public sealed partial class WaypointManager : Behaviour
{
    static WaypointManager() => EngineLoop.AddResetHook(() => Singleton = null);

    public static WaypointManager? Singleton { get; private set; }

    internal float _cellSize = 100f;
    internal Vector3[]? _waypoints;
    internal Vector3[] _wpArray = [];
    internal Dictionary<(int x, int z), List<int>> _grid = new();

    /// <summary>The waypoints to build from; released once the grid is built.</summary>
    public Vector3[]? Waypoints
    {
        get => _waypoints;
        set => _waypoints = value;
    }

    protected internal override void Awake()
    {
        Singleton = this;
        Build();
    }

    private void Build()
    {
        _grid.Clear();
        _wpArray = _waypoints is null ? [] : (Vector3[])_waypoints.Clone();
        for (int i = 0; i < _wpArray.Length; i++)
        {
            var cell = Cell(_wpArray[i], _cellSize);
            if (!_grid.TryGetValue(cell, out var list)) _grid[cell] = list = new List<int>();
            list.Add(i);
        }
        _waypoints = null;
    }

    /// <summary>The cell of a position: floor of x and z over the cell size.</summary>
    public static (int x, int z) Cell(Vector3 p, float cellSize) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    /// <summary>Index of the nearest waypoint in the position's cell and its eight neighbours, or -1.</summary>
    public int GetClosestWaypoint(Vector3 position)
    {
        var job = new FindClosestJob
        {
            queryPos = position,
            cellSize = _cellSize,
            wpArray = _wpArray,
            grid = _grid,
            bestIndexArray = new int[1],
        };
        job.Execute();
        return job.bestIndexArray[0];
    }

    protected internal override void OnDestroy()
    {
        _grid.Clear();
        _wpArray = [];
        if (Singleton == this) Singleton = null;
    }
}
