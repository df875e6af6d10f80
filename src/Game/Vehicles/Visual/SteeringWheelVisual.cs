namespace Quillmar.Vehicles;

/// <summary>Turns the steering wheel about one local axis by the steering input times its maximum angle.</summary>
/// <remarks>
/// Once turning it again would leave its pose exactly as it is, it rests until the cockpit's steering input is
/// written with another value; the wheel's transform is its own to turn.
/// </remarks>
public sealed partial class SteeringWheelVisual : Behaviour, IRestingBehaviour
{
    internal float _maxAngle = 180f;
    internal float _offset;
    internal Axis _axis = Axis.Z;
    internal Cockpit? _cockpit;

    protected internal override void Awake() => _cockpit ??= GetComponentInParent<Cockpit>();

    protected internal override void Update()
    {
        if (_cockpit is null) return;
        var t = Transform;
        var turned = Quaternions.Euler(Turned(t.LocalEulerAngles, _cockpit.Steering));
        // Compared as the transform would keep it.
        if (Quaternions.Normalize(turned) != t.LocalRotation)
        {
            t.LocalRotation = turned;
            return;
        }
        _cockpit.WakeOnSteering(this);
        StartResting();
    }

    void IRestingBehaviour.Wake() => WakeFromRest();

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
