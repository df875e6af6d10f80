namespace Quillmar.Vehicles;

/// <summary>The final drive of a side-view car onto its one driven 2D wheel: sets the wheel's motor torque and inertia and reads its speed back.</summary>
public class FinalDifferential2D : PowertrainComponentV2
{
    internal Wheel2DController? _wheel;
    internal float _relation = 1f;
    internal Connection _inputValues;
    internal Connection _outputValues;

    public override string GizmosMeshName => "differential";

    public override Color GizmosColor => new(0f, 1f, 0f, 1f);

    public override int Priority => 60;

    public Wheel2DController? Wheel => _wheel;

    internal Connection InputValues => _inputValues;

    internal Connection OutputValues => _outputValues;

    /// <summary>Road speed in km/h at an input rpm; the automatic needs it to see that the wheel grips before it shifts up.</summary>
    public override float RpmToSpeed(float rpm) =>
        _wheel is null || _relation == 0f ? 0f : rpm / _relation / 60f * (_wheel.Radius * 2f * MathF.PI) * 3.6f;

    private float WheelInertia => _wheel is null ? 0f : _wheel.Mass * _wheel.Radius * _wheel.Radius * 0.5f;

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float input = torque - Drag(_inputValues.angularVelocity);
        _inputValues.torque = input;
        float output = input * _relation - Drag(_outputValues.angularVelocity);
        _outputValues.torque = output;
        if (_wheel is null) return;
        _wheel.Inertia = WheelInertia + TotalInertia(inertia, _relation);
        _wheel.Torque = output;
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        if (_wheel is not null) _outputValues.angularVelocity = _wheel.Rpm * RPM_2_RADSEC;
        else _outputValues.angularVelocity += _outputValues.torque / TotalInertia(inertia, _relation) * dt;
        _inputValues.angularVelocity = _outputValues.angularVelocity * RADSEC_2_RPM * _relation * RPM_2_RADSEC;
        return _inputValues.angularVelocity * RADSEC_2_RPM;
    }

    public override float QueryInertia(float inertia) => WheelInertia + TotalInertia(inertia, _relation);
}
