using Platform.SharedValues;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>Drives a car down the straight at a steady pace, holding it on the centre line, and publishes its speed for the cameras.</summary>
[ExecutionOrder(ExecutionOrders.Input)]
internal sealed class PaceDriver : Behaviour
{
    internal Cockpit? _cockpit;
    internal float _targetKmh = 72f;
    internal Variable<float>? _speed;

    protected internal override void Awake() => _cockpit = GetComponent<Cockpit>();

    protected internal override void Start() => _cockpit?.StartUp();

    protected internal override void FixedUpdate()
    {
        if (_cockpit is null) return;
        float kmh = _cockpit.Speed;
        _cockpit.Throttle = Math.Clamp((_targetKmh - kmh) / 15f, 0f, 1f);
        _cockpit.Brake = kmh > _targetKmh + 10f ? 0.3f : 0f;
        // Back to the centre line: steer against the sideways offset and the heading error.
        var forward = Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        _cockpit.Steering = Math.Clamp(-(0.15f * Transform.Position.X + 0.08f * heading), -0.3f, 0.3f);
    }

    protected internal override void Update()
    {
        if (_cockpit is not null && _speed is not null) _speed.Value = _cockpit.Speed;
    }
}
