using Platform.Rendering;

/// <summary>
/// A lane car, cloned from its asset for each car: abstract far from every spectator (a distance that runs
/// by the following law), a physical simple car driven by <see cref="TrafficAI"/> inside a spectator's box.
/// </summary>
public partial class TrafficVehicle : Object, ITrafficVehicle, ICloneableAsset
{
    internal int _vehicleLayer;
    internal GameObject? _template;
    internal Vector2 _maxSpeed = new(30f, 60f);
    internal Color[] _colors = [];
    internal float _speed;
    internal State? _state;
    internal float _selectedMaxSpeed;
    internal float _cachedPosition = -1f;
    internal Vector3 _cachedPoint;
    internal Quaternion _cachedRotation = Quaternion.Identity;
    internal Color _color = new(1f, 1f, 1f, 1f);

    public VehicleSegmentInfo SegmentInfo { get; set; } = null!;

    public float Speed => _speed;

    public float MaxSpeed => _selectedMaxSpeed;

    /// <summary>The form the car is in now.</summary>
    public State? CurrentState => _state;

    /// <summary>The car's scene object while it is physical and placed.</summary>
    public GameObject? SceneObject => (_state as Instance)?.SceneObject;

    /// <summary>Puts the clone on its lane; three draws from the generator here and one by the factory before.</summary>
    public void Initialize(ITrafficSegment segment, float position, int index, System.Random random)
    {
        SegmentInfo = new VehicleSegmentInfo(segment, position, index);
        _selectedMaxSpeed = _maxSpeed.X + (_maxSpeed.Y - _maxSpeed.X) * Math.Clamp((float)random.NextDouble(), 0f, 1f);
        _speed = _selectedMaxSpeed;
        _state = new Dummy(this);
        _color = _colors.Length > 0 ? _colors[random.Next(_colors.Length)] : _color;
    }

    public virtual void Execute(float deltaTime, Bounds[]? spectators) => _state?.Execute(deltaTime, spectators);

    public virtual void DarwGizmos() =>
        Quillmar.Vehicles.DebugDraw.DrawWireSphere(_cachedPoint, 1f, Quillmar.Vehicles.DebugDraw.Color);

    public void Destroy()
    {
        _state?.Destroy();
        DestroyImmediate(this);
    }

    /// <summary>The lane point and heading, sampled again only after just over a metre of travel.</summary>
    public void GetSampledPosition(out Vector3 point, out Quaternion rotation)
    {
        float position = SegmentInfo.Position;
        if (_cachedPosition < 0f || MathF.Abs(position - _cachedPosition) > 1f)
        {
            SegmentInfo.Segment.SamplePosition(position, out _cachedPoint, out _cachedRotation);
            _cachedPosition = position;
        }
        point = _cachedPoint;
        rotation = _cachedRotation;
    }

    /// <summary>The speed the following law allows behind whatever is ahead on the lanes.</summary>
    internal float FollowingSpeed(Dummy form)
        => form.NextVehicle(out var ahead, out float distance) ? FollowingLaw.Speed(_selectedMaxSpeed, ahead!.Speed, distance) : _selectedMaxSpeed;

    Object ICloneableAsset.CloneAsset()
    {
        var copy = (TrafficVehicle)MemberwiseClone();
        copy.ResetIdentity();
        copy.Name = Name + "(Clone)";
        copy._state = null;
        copy._cachedPosition = -1f;
        return copy;
    }
}
