using Platform.SharedValues;

namespace Quillmar.Vehicles.Workshop;

/// <summary>Copies the engine's torque and power curves into shared values; the first copy is kept as the stock pair.</summary>
public sealed class TorquePowerCurveMonitor : Behaviour
{
    internal AnimationCurveVariable? _ogTorque;
    internal AnimationCurveVariable? _ogPower;
    internal AnimationCurveVariable? _torque;
    internal AnimationCurveVariable? _power;
    internal Engine? _engine;
    internal bool _initialized;

    public void UpdateCurves()
    {
        if (_engine is null || !Object.Exists(_engine))
            _engine = Object.FindFirstObjectByType<Engine>() ?? throw new InvalidOperationException("Engine not found in scene");
        if (!_initialized)
        {
            if (_ogTorque is not null) _ogTorque.Value = _engine.TorqueCurve;
            if (_ogPower is not null) _ogPower.Value = _engine.PowerCurve;
            _initialized = true;
        }
        if (_torque is not null) _torque.Value = _engine.TorqueCurve;
        if (_power is not null) _power.Value = _engine.PowerCurve;
    }

    /// <summary>Follows a new car: its engine, and its curves as the stock pair.</summary>
    public void SetTarget(GameObject car)
    {
        if (car is null) return;
        _engine = car.GetComponentInChildren<Engine>();
        _initialized = false;
        if (_engine is not null) UpdateCurves();
    }
}
