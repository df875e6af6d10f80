namespace Quillmar.Vehicles;

/// <summary>Turns the steering wheel about one local axis by the steering input times its maximum angle.</summary>
public sealed partial class SteeringWheelVisual : Behaviour
{
    internal float _maxAngle = 180f;
    internal float _offset;
    internal Axis _axis = Axis.Z;
    internal Cockpit? _cockpit;
    // The last turn: from which rotation, at which input and settings, to which. Held steady, the Euler round trip
    // soon lands where it started, so the same turn comes round every frame; it is written again without the
    // trigonometry of both ways.
    private Quaternion _lastFrom, _lastTo;
    private Vector3 _lastSettings;
    private float _lastSteering;
    private bool _hasLast;

    protected internal override void Awake() => _cockpit ??= GetComponentInParent<Cockpit>();

    protected internal override void Update()
    {
        if (_cockpit is null) return;
        var t = Transform;
        var from = t.LocalRotation;
        float steering = _cockpit.Steering;
        var settings = new Vector3(_maxAngle, _offset, (float)_axis);
        if (_hasLast && Same(from, _lastFrom) && Bits(steering) == Bits(_lastSteering) && Same(settings, _lastSettings))
        {
            t.LocalRotation = _lastTo;
            return;
        }
        t.LocalEulerAngles = Turned(t.LocalEulerAngles, steering);
        var to = t.LocalRotation;
        // Written again only if the setter's normalising leaves it as it is.
        _hasLast = Same(Quaternions.Normalize(to), to);
        _lastFrom = from;
        _lastTo = to;
        _lastSteering = steering;
        _lastSettings = settings;
    }

    // Bit for bit: a value equal but for the sign of a zero turns the wheel differently.
    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>The Euler angles with the chosen axis replaced by steering × max angle + offset.</summary>
    internal Vector3 Turned(Vector3 euler, float steering)
    {
        float angle = steering * _maxAngle + _offset;
        return _axis switch
        {
            Axis.X => euler with { X = angle },
            Axis.Y => euler with { Y = angle },
            _ => euler with { Z = angle },
        };
    }
}
