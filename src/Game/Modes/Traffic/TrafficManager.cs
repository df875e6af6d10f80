using Quillmar.Vehicles;

/// <summary>
/// Runs the lane traffic once a frame: one box round each spectator, every lane set off, culled against the
/// boxes, then updated with its cars.
/// </summary>
public sealed class TrafficManager : Behaviour, IDebugDrawable
{
    static TrafficManager() => EngineLoop.AddResetHook(() => Instance = null);

    /// <summary>The enabled manager of the scene, if any.</summary>
    public static TrafficManager? Instance { get; private set; }

    internal SegmentsFactory? _segmentsFactory;
    internal Vector3 _playerBounds = new(100f, 20f, 100f);
    internal int _randomSeed;
    internal List<Transform> _spectators = new();
    internal ITrafficSegment[] _segments = [];
    internal System.Random? _random;
    private Bounds[] _boxes = [];

    public IReadOnlyList<ITrafficSegment> Segments => _segments;

    public IReadOnlyList<Transform> Spectators => _spectators;

    protected internal override void OnEnable()
    {
        Instance = this;
        // Spectators that woke before the manager could not register: take them in now.
        foreach (var spectator in FindObjectsByType<TrafficSpectator>())
            if (spectator.IsActiveAndEnabled && !_spectators.Contains(spectator.Transform)) _spectators.Add(spectator.Transform);
        DebugDraw.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Instance == this) Instance = null;
        DebugDraw.Unregister(this);
    }

    protected internal override void Start()
    {
        _random = new System.Random(_randomSeed);
        _segments = _segmentsFactory is not null ? _segmentsFactory.GetSegments(_random) : [];
    }

    public void AddSpectator(Transform spectator) => _spectators.Add(spectator);

    public void RemoveSpectator(Transform spectator) => _spectators.Remove(spectator);

    protected internal override void Update()
    {
        var boxes = SpectatorBoxes();
        float dt = Time.DeltaTime;
        foreach (var segment in _segments) segment.PreCull();
        foreach (var segment in _segments) segment.Cull(boxes);
        foreach (var segment in _segments) segment.Update(dt, boxes);
    }

    // One array kept while the number of spectators stays the same, so a frame allocates nothing.
    internal Bounds[] SpectatorBoxes()
    {
        if (_boxes.Length != _spectators.Count) _boxes = new Bounds[_spectators.Count];
        for (int i = 0; i < _boxes.Length; i++) _boxes[i] = new Bounds(_spectators[i].Position, _playerBounds);
        return _boxes;
    }

    void IDebugDrawable.DrawDebug()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        foreach (var box in _boxes) DebugDraw.DrawWireBox(box.center, Quaternion.Identity, box.size, red);
        foreach (var segment in _segments)
        {
            segment.DrawGizmos();
            foreach (var car in segment.Vehicles) car.DarwGizmos();
        }
    }
}
