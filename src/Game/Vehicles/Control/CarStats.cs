using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>Publishes a chosen car's engine name, drive layout, maximum power and torque and its mass for the interface.</summary>
public class CarStats : Behaviour
{
    internal StringVariable? _name;
    internal IntVariable? _maxPower;
    internal IntVariable? _maxTorque;
    internal IntVariable? _weight;
    internal StringVariable? _traction;
    internal GameObject? _target;
    internal Rigidbody? _rb;
    internal Engine? _engine;

    public GameObject? Target
    {
        set
        {
            _target = value;
            Refresh();
        }
    }

    private void Refresh()
    {
        _rb = _target?.GetComponent<Rigidbody>();
        _engine = _target?.GetComponentInChildren<Engine>();
        if (_name is not null && _engine is not null) _name.Value = _engine.Name;
        if (_traction is not null) _traction.Value = Traction(_target, _rb);
    }

    // "F" or "R" for a gearbox driving one axle ahead of or behind the body's origin, "A" for all four, else "N".
    internal static string Traction(GameObject? target, Rigidbody? body)
    {
        var gearbox = target?.GetComponentInChildren<Gearbox>();
        switch (gearbox?.Output)
        {
            case FinalDifferential axle:
                var frame = body is not null ? body.Transform : target!.Transform;
                return frame.InverseTransformPoint(axle.Transform.Position).Z > 0f ? "F" : "R";
            case MiddleDifferential:
                return "A";
            default:
                return "N";
        }
    }

    protected internal override void Update()
    {
        if (_engine is null || _rb is null) return;
        if (_maxPower is not null) _maxPower.Value = (int)_engine.MaxPower;
        if (_maxTorque is not null) _maxTorque.Value = (int)_engine.MaxTorque;
        if (_weight is not null) _weight.Value = (int)_rb.Mass;
    }
}
