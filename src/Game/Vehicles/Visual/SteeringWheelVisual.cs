namespace Quillmar.Vehicles;

/// <summary>Turns the steering wheel about one local axis by the steering input times its maximum angle.</summary>
public sealed partial class SteeringWheelVisual : Behaviour
{
    internal float _maxAngle = 180f;
    internal float _offset;
    internal Axis _axis = Axis.Z;
    internal Cockpit? _cockpit;

    protected internal override void Awake() => _cockpit ??= GetComponentInParent<Cockpit>();

    protected internal override void Update()
    {
        if (_cockpit is null) return;
        Transform.LocalEulerAngles = Turned(Transform.LocalEulerAngles, _cockpit.Steering);
    }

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
