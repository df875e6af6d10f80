using Quillmar.Vehicles;

/// <summary>
/// A lane's bookkeeping: its state from the cull pass, its initial population every 10 m, the upstream
/// spawns while it feeds a visible lane, running its cars and handing the one at its end to the next lane.
/// </summary>
public abstract class BaseSegment : ITrafficSegment
{
    /// <summary>Spacing of the initial population, m.</summary>
    public const float PopulationStep = 10f;

    /// <summary>How far the first car must be from the start, per missed attempt, before the next spawn attempt, m.</summary>
    public const float SpawnGap = 12f;

    internal ITrafficFactory _trafficFactory;
    internal List<ITrafficVehicle> _vehicles;
    internal Bounds _bounds;
    internal float _spawnChance;
    internal int _missedSpawns;
    internal float _lastTriedSpawnTime;
    internal float _time;
    internal CullState _cullState;
    internal System.Random _random;
    internal bool _initialized;

    protected BaseSegment(float spawnChance, ITrafficFactory trafficFactory, System.Random random)
    {
        _spawnChance = spawnChance;
        _trafficFactory = trafficFactory ?? throw new ArgumentNullException(nameof(trafficFactory));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _vehicles = new List<ITrafficVehicle>();
    }

    public CullState Culled => _cullState;

    public abstract float Length { get; }

    public List<ITrafficVehicle> Vehicles => _vehicles;

    public NextSegment PreviousSegment { get; set; }

    public NextSegment NextSegment { get; set; }

    /// <summary>The box around the whole lane, world space.</summary>
    public Bounds Bounds => _bounds;

    public void PreCull() => _cullState = CullState.Off;

    public void Cull(Bounds[] spectators)
    {
        if (!Touches(_bounds, spectators)) return;
        _cullState = CullState.Visible;
        if (PreviousSegment.Segment is BaseSegment previous)
            previous._cullState = previous._cullState switch
            {
                CullState.NextNeighbour => CullState.Visible,
                CullState.Off => CullState.PreviousNeighbour,
                var same => same,
            };
        if (NextSegment.Segment is BaseSegment next)
            next._cullState = next._cullState switch
            {
                CullState.PreviousNeighbour => CullState.Visible,
                CullState.Off => CullState.NextNeighbour,
                var same => same,
            };
    }

    internal static bool Touches(Bounds lane, Bounds[] spectators)
    {
        foreach (var box in spectators)
            if (box.Intersects(lane)) return true;
        return false;
    }

    public void Update(float deltaTime, Bounds[] spectators)
    {
        _time += deltaTime;
        if (_cullState == CullState.Off)
        {
            Uninitialize();
            return;
        }
        Initialize();
        if (_cullState == CullState.PreviousNeighbour) TrySpawn();
        for (int i = 0; i < _vehicles.Count; i++) _vehicles[i].Execute(deltaTime, spectators);
        if (_vehicles.Count > 0 && _vehicles[^1].SegmentInfo.Position >= Length) HandOverLast();
    }

    /// <summary>Whether the lane's head is clear enough for a spawn attempt this frame.</summary>
    internal bool ShouldTrySpawn()
    {
        if (_vehicles.Count == 0) return true;
        float first = _vehicles[0].SegmentInfo.Position;
        return first > (_missedSpawns + 1) * SpawnGap || (_time - _lastTriedSpawnTime > 1f && first > SpawnGap);
    }

    private void TrySpawn()
    {
        if (!ShouldTrySpawn()) return;
        _missedSpawns++;
        _lastTriedSpawnTime = _time;
        if (Random.value > _spawnChance) return;
        for (int i = 0; i < _vehicles.Count; i++) _vehicles[i].SegmentInfo.Index++;
        _vehicles.Insert(0, _trafficFactory.CreateVehicle(this, 0f, 0, _random));
        _missedSpawns = 0;
    }

    private void HandOverLast()
    {
        int last = _vehicles.Count - 1;
        var leaving = _vehicles[last];
        var link = NextSegment;
        if (link.Segment is { } next && next.Culled != CullState.Off)
        {
            var cars = next.Vehicles;
            int k = 0;
            while (k < cars.Count && cars[k].SegmentInfo.Position < link.Position) k++;
            for (int i = k; i < cars.Count; i++) cars[i].SegmentInfo.Index++;
            cars.Insert(k, leaving);
            leaving.SegmentInfo = new VehicleSegmentInfo(next, link.Position, k);
        }
        else leaving.Destroy();
        // A lane that feeds itself has just put the car at its head: the entry to drop is still the last.
        _vehicles.RemoveAt(_vehicles.Count - 1);
    }

    public virtual void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        for (int i = 1; Length / PopulationStep > i; i++)
        {
            if (_random.NextDouble() > _spawnChance) continue;
            _vehicles.Add(_trafficFactory.CreateVehicle(this, PopulationStep * i, _vehicles.Count, _random));
        }
    }

    public virtual void Uninitialize()
    {
        if (!_initialized) return;
        _initialized = false;
        foreach (var car in _vehicles) car.Destroy();
        _vehicles.Clear();
    }

    public abstract void SamplePosition(float distance, out Vector3 point, out Quaternion rotation);

    public abstract float UnsamplePosition(Vector3 point);

    public virtual void DrawGizmos()
    {
        var color = _cullState switch
        {
            CullState.Off => new Color(1f, 0f, 0f, 1f),
            CullState.Visible => new Color(0f, 1f, 0f, 1f),
            _ => new Color(1f, 0.92f, 0.016f, 1f),
        };
        DebugDraw.DrawWireBox(_bounds.center, Quaternion.Identity, _bounds.size, color);
    }
}
