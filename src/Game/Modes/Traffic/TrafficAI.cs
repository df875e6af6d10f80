using Platform.Physics;
using Quillmar.Vehicles;

/// <summary>
/// Drives a placed lane car five times a second: steers at its target point on the lane and holds the speed
/// limit its lane car sets, lowered by bodies in its look-ahead box, through the car's <see cref="ICockpit"/>.
/// </summary>
public sealed class TrafficAI : Behaviour, IDebugDrawable
{
    /// <summary>Seconds of physics time between decisions.</summary>
    public const float DecisionInterval = 0.2f;

    /// <summary>How far the look-ahead box reaches to each side beyond the car, m.</summary>
    public const float SideReach = 8f;

    internal int _vehiclesLayer = Physics.DefaultRaycastLayers;
    internal float _checkDistance = 5f;
    internal Vector3 _steeringCenter;
    internal VehicleBounds? _bounds;
    internal ICockpit? _cockpit;
    internal Rigidbody? _rb;
    internal float _maxSpeed;
    internal float _speed;
    internal float _steeringAngle;
    internal float _targetSpeed;
    internal float frameCount;
    private readonly Collider[] _hits = new Collider[32];
    private readonly Rigidbody[] _seen = new Rigidbody[32];

    /// <summary>The speed limit the lane car sets, km/h.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = value; }

    /// <summary>The world point the car steers to.</summary>
    public Vector3 TargetPoint { get; set; }

    /// <summary>The limit after the last look-ahead, km/h.</summary>
    public float TargetSpeed => _targetSpeed;

    public float SteeringAngle => _steeringAngle;

    protected internal override void Awake()
    {
        _bounds = GetComponent<VehicleBounds>();
        _cockpit = GetComponent<ICockpit>();
        _rb = GetComponent<Rigidbody>();
    }

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    /// <summary>Aims the car, sets its limit and launches it along its heading at the given speed (km/h).</summary>
    public void Initialize(Vector3 targetPoint, float maxSpeed, float speed)
    {
        TargetPoint = targetPoint;
        _maxSpeed = maxSpeed;
        _speed = speed;
        if (_rb is not null) _rb.Velocity = Transform.Forward * (speed / 3.6f);
    }

    protected internal override void FixedUpdate()
    {
        frameCount += Time.DeltaTime;
        if (frameCount < DecisionInterval) return;
        frameCount = 0f;
        _targetSpeed = _maxSpeed;
        LookAhead();
        var aim = 1000f * Transform.InverseTransformPoint(TargetPoint) - _steeringCenter;
        _steeringAngle = SteerAngle(aim);
        float forward = _rb is null ? 0f : Transform.InverseTransformDirection(_rb.Velocity).Z * 3.6f;
        if (_cockpit is null) return;
        _cockpit.SteeringAngle = _steeringAngle;
        _cockpit.Throttle = Throttle(_targetSpeed, forward);
        _cockpit.Brake = Brake(_targetSpeed, forward);
    }

    private void LookAhead()
    {
        var box = _bounds?.Bounds ?? new Bounds(Vector3.Zero, new Vector3(2f, 1.5f, 4.5f));
        var e = box.extents;
        var half = e + new Vector3(SideReach, 0f, 2f * _checkDistance);
        int n = Physics.OverlapBoxNonAlloc(Transform.TransformPoint(box.center), half, _hits, Transform.Rotation, _vehiclesLayer, QueryTriggerInteraction.Ignore);
        int seen = 0;
        for (int i = 0; i < n; i++)
        {
            var body = _hits[i].AttachedRigidbody;
            _hits[i] = null!;
            if (body is null || body == _rb || Array.IndexOf(_seen, body, 0, seen) >= 0) continue;
            _seen[seen++] = body;
            var local = Transform.InverseTransformPoint(body.Position);
            if (!(MathF.Abs(local.X) < 2f * e.X && MathF.Abs(local.Y) < 2f * e.Y && local.Z > 0f)) continue;
            float gap = Vector3.Distance(body.Position, Transform.Position) - 2f * e.Z - _checkDistance / 2f;
            _targetSpeed = LimitBehind(_targetSpeed, body.Velocity.Length() * 3.6f, gap, _checkDistance);
        }
        Array.Clear(_seen, 0, seen);
    }

    /// <summary>The limit behind a body ahead moving at aheadSpeed km/h with the given gap (m): its speed less 10 at no gap, no change from half the check distance.</summary>
    public static float LimitBehind(float limit, float aheadSpeed, float gap, float checkDistance)
    {
        float cap = MathF.Max(0f, aheadSpeed - 10f);
        float f = Math.Clamp(MathF.Max(0f, gap) / (checkDistance / 2f), 0f, 1f);
        return MathF.Min(limit, cap + f * (limit - cap));
    }

    /// <summary>Degrees from the car's forward axis to the aim about its up axis, positive to the right.</summary>
    public static float SteerAngle(Vector3 aim)
    {
        if (aim.LengthSquared() < 1e-10f) return 0f;
        return Vectors.SignedAngle(Vector3.UnitZ, aim, Vector3.UnitY);
    }

    public static float Throttle(float targetSpeed, float speed) => Math.Clamp((targetSpeed - speed) * 10f, 0f, 1f);

    public static float Brake(float targetSpeed, float speed) => Math.Clamp((speed - targetSpeed) / 10f, 0f, 1f);

    void IDebugDrawable.DrawDebug()
    {
        var start = Transform.TransformPoint(_steeringCenter);
        DebugDraw.DrawLine(start, start + Transform.Forward * 6f, new Color(0f, 0f, 1f, 1f));
        var turned = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steeringAngle * Mathf.Deg2Rad));
        DebugDraw.DrawLine(start, start + Transform.TransformDirection(turned) * 6f, new Color(0f, 1f, 0f, 1f));
        DebugDraw.DrawWireSphere(TargetPoint, 0.5f, DebugDraw.Color);
        DebugDraw.DrawWireSphere(start, 0.1f, DebugDraw.Color);
    }
}
