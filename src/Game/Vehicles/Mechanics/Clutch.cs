namespace Quillmar.Vehicles;

/// <summary>A friction coupling whose capacity is the engine's maximum torque times the coupling 0..1.</summary>
public class Clutch : PowertrainComponentV2, IPowertrainOutput
{
    internal PowertrainComponentV2? _output;
    internal float _coppled;
    internal Connection _inputValues;
    internal Connection _outputValues;
    internal bool _isSlipping;
    internal float _remainingTorque;
    internal Engine? _engine;

    public override string GizmosMeshName => "Clutch";

    public override Color GizmosColor => new(1f, 0.5f, 0f, 1f);

    public override int Priority => 90;

    public PowertrainComponentV2? Output
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>0 open .. 1 closed.</summary>
    public float Coppled
    {
        get => _coppled;
        set => _coppled = Mathf.Clamp01(value);
    }

    // Follows the engine, so an engine stage that raises the curve also raises what the clutch holds.
    public float MaxTorque => _engine is not null ? _engine.MaxTorque : 0f;

    public bool IsSlipping => _isSlipping;

    public Connection InputValues => _inputValues;

    public Connection OutputValues => _outputValues;

    protected internal override void Awake()
    {
        base.Awake();
        var parent = Transform.Parent;
        _engine = (parent is not null ? parent.GameObject : GameObject).GetComponentInChildren<Engine>();
    }

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float half = _inertia * 0.5f;
        float inertiaDown = _output is not null ? _output.QueryInertia(half) : half;

        float input = torque - Drag(_inputValues.angularVelocity);
        _inputValues.torque = input;

        // What would bring both sides to one speed within this step, limited by the coupling.
        float transmitted = input + inertiaDown * (_inputValues.angularVelocity - _outputValues.angularVelocity) / dt;
        float capacity = MaxTorque * _coppled;
        transmitted = Mathf.Clamp(transmitted, -capacity, capacity);
        _remainingTorque = input - transmitted;

        float output = transmitted - Drag(_outputValues.angularVelocity);
        _outputValues.torque = output;

        // The engine's inertia reaches the gearbox only as far as the clutch is closed.
        _output?.TorqueUpdate(dt, output, _coppled * inertia + _inertia);
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        float inertiaIn = _inertia * 0.5f + inertia;
        _inputValues.angularVelocity += (_inputValues.torque - _outputValues.torque) / inertiaIn * dt;

        if (_output is not null)
            _outputValues.angularVelocity = _output.RpmUpdate(dt, _inertia + inertia) * RPM_2_RADSEC;
        else
            _outputValues.angularVelocity += _outputValues.torque / (_inertia + inertia) * dt;

        // A closed clutch drags the engine to the gearbox speed; a slipping one only as far as it holds.
        float sync = inertiaIn * (_outputValues.angularVelocity - _inputValues.angularVelocity) / dt;
        float capacity = MaxTorque * 1.1f * _coppled;
        _inputValues.angularVelocity += Mathf.Clamp(sync, -capacity, capacity) / inertiaIn * dt;
        return _inputValues.angularVelocity * RADSEC_2_RPM;
    }

    // An inertia query from the engine ends here.
    public override float QueryInertia(float inertia) => _inertia * 0.5f + inertia;
}
