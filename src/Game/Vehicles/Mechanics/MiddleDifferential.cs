/*
 * Passes torque from one input to two drivetrain branches and blends their speeds into one input
 * speed. TorqueUpdate stores each side's torque before handing it down; RpmUpdate later asks both
 * branches for their speeds and weights them by the same split. The stored shaft states link the
 * two calls: drag uses the last speeds, and a side without output is spun by its stored torque.
 * Nothing here pulls the two sides' speeds together.
 */
namespace Quillmar.Vehicles;

/// <summary>A centre differential for all-wheel drive: a fixed split between a front and a rear output.</summary>
public class MiddleDifferential : PowertrainComponentV2
{
    internal PowertrainComponentV2? _frontOutput;
    internal PowertrainComponentV2? _rearOutput;
    internal float _rearDistribution = 0.5f;
    internal Connection _inputValues;
    internal Connection _frontOutputValues;
    internal Connection _rearOutputValues;

    public override string GizmosMeshName => "middle_differential";

    public override Color GizmosColor => new(1f, 0f, 1f, 1f);

    public float FrontRatio => 1f - _rearDistribution;

    public float RearRatio => _rearDistribution;

    public PowertrainComponentV2? FrontOutput => _frontOutput;

    public PowertrainComponentV2? RearOutput => _rearOutput;

    internal Connection InputValues => _inputValues;

    internal Connection FrontOutputValues => _frontOutputValues;

    internal Connection RearOutputValues => _rearOutputValues;

    public override float GetRatio()
    {
        // Weighted by the split: ratios of 4 and 3 with 0.6 to the rear give 4 * 0.4 + 3 * 0.6 =
        // 3.4. An empty output adds 0 but keeps its weight.
        float d = _rearDistribution;
        return (_frontOutput?.GetRatio() ?? 0f) * (1f - d) + (_rearOutput?.GetRatio() ?? 0f) * d;
    }

    public override float RpmToSpeed(float rpm)
    {
        float d = _rearDistribution;
        return (_frontOutput?.RpmToSpeed(rpm) ?? 0f) * (1f - d) + (_rearOutput?.RpmToSpeed(rpm) ?? 0f) * d;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // An output pointing back here would make TorqueUpdate and RpmUpdate call themselves
        // without end.
        if (ReferenceEquals(_frontOutput, this) || ReferenceEquals(_rearOutput, this))
        {
            Log.Error($"Centre differential '{Name}' cannot drive itself; that output is removed.", this);
            if (ReferenceEquals(_frontOutput, this)) _frontOutput = null;
            if (ReferenceEquals(_rearOutput, this)) _rearOutput = null;
        }
        // Written as a negated range so that NaN fails it too. NaN has no nearest bound and
        // becomes an even split; other values are clamped, so 1.4 becomes 1.
        if (!(_rearDistribution >= 0f && _rearDistribution <= 1f))
        {
            float safe = float.IsNaN(_rearDistribution) ? 0.5f : Mathf.Clamp01(_rearDistribution);
            Log.Error($"Centre differential '{Name}' has rear distribution {_rearDistribution}; it must lie within 0..1. Using {safe}.", this);
            _rearDistribution = safe;
        }
    }

    private float FrontTotalInertia(float inertia)
    {
        // Equals the front share times the component's whole inertia plus the upstream one. With
        // 0.05 here, 2 upstream and 0.6 to the rear, the front gets 0.82 and the rear 1.23,
        // together 2.05.
        float half = _inertia * 0.5f;
        return half * (1f - _rearDistribution) + (half + inertia) * (1f - _rearDistribution);
    }

    private float RearTotalInertia(float inertia)
    {
        float half = _inertia * 0.5f;
        return half * _rearDistribution + _rearDistribution * (half + inertia);
    }

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float d = _rearDistribution;
        float input = torque - Drag(_inputValues.angularVelocity);
        _inputValues.torque = input;
        // The output loss uses the split-weighted mean of both side speeds and is half of what
        // Drag would give at that speed. It is taken off before the split, so the two torques add
        // up to t.
        float t = input - _inertia * _drag * (_frontOutputValues.angularVelocity * (1f - d) + _rearOutputValues.angularVelocity * d) * 0.5f * 0.5f;
        _frontOutputValues.torque = (1f - d) * t;
        _rearOutputValues.torque = d * t;
        _frontOutput?.TorqueUpdate(dt, _frontOutputValues.torque, FrontTotalInertia(inertia));
        _rearOutput?.TorqueUpdate(dt, _rearOutputValues.torque, RearTotalInertia(inertia));
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        float d = _rearDistribution;
        // Both sides must be settled before the input speed is formed from them: 100 and 110 rad/s
        // with 0.6 to the rear give 106.
        _frontOutputValues.angularVelocity = SideSpeed(_frontOutput, _frontOutputValues, FrontTotalInertia(inertia), dt);
        _rearOutputValues.angularVelocity = SideSpeed(_rearOutput, _rearOutputValues, RearTotalInertia(inertia), dt);
        _inputValues.angularVelocity = (_frontOutputValues.angularVelocity * RADSEC_2_RPM * (1f - d) + d * _rearOutputValues.angularVelocity * RADSEC_2_RPM) * RPM_2_RADSEC;
        return _inputValues.angularVelocity * RADSEC_2_RPM;
    }

    // A side without output spins on its own torque; a side the split leaves without inertia
    // carries no torque either, so it keeps its speed instead of dividing by zero.
    private static float SideSpeed(PowertrainComponentV2? output, Connection side, float inertia, float dt)
    {
        // The side state is a struct passed by value, so the new speed takes effect only when the
        // caller stores it.
        if (output is not null) return output.RpmUpdate(dt, inertia) * RPM_2_RADSEC;
        if (!(inertia > 0f)) return side.angularVelocity;
        return side.angularVelocity + side.torque / inertia * dt;
    }

    public override float QueryInertia(float inertia)
    {
        float d = _rearDistribution;
        float half = _inertia * 0.5f;
        // The shares enter squared, as a ratio does in TotalInertia. With 0.05 here and 2
        // upstream, an even split gives 2.025 * 0.5 + 0.025 = 1.0375, and a split of 0 or 1 gives
        // 2.05. The outputs are not asked.
        return (half + inertia) * d * d + half + (half + inertia) * (1f - d) * (1f - d);
    }
}
