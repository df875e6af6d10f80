using System.Globalization;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Logs an axle's mean wheel rpm every physics step with the largest rise from one step to the next.</summary>
public sealed class DebugRpm : Behaviour
{
    internal WheelCollider? leftWheel;
    internal WheelCollider? rightWheel;
    internal float _prevRpm;
    internal float _maxDelta;

    public float MaxDelta => _maxDelta;

    protected internal override void FixedUpdate()
    {
        if (leftWheel is null || rightWheel is null) return;
        float rpm = (leftWheel.Rpm + rightWheel.Rpm) / 2f;
        if (rpm - _prevRpm > _maxDelta) _maxDelta = rpm - _prevRpm;
        _prevRpm = rpm;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rpm: {0}, Max delta: {1}", rpm, _maxDelta), this);
    }
}
