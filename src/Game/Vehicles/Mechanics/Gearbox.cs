namespace Quillmar.Vehicles;

/// <summary>Forward ratios, a reverse ratio and neutral: rigid in gear, a free input shaft in neutral.</summary>
public class Gearbox : PowertrainComponentV2, IPowertrainOutput, ISwappableComponent
{
    internal PowertrainComponentV2? _output;
    internal float[] _ratios = [];
    internal float _reverseRatio = 1f;
    internal int _currentGear;
    internal Connection _inputValues;
    internal Connection _outputValues;

    public override string GizmosMeshName => "Transmission";

    public override Color GizmosColor => new(1f, 0.92156863f, 0.015686275f, 1f);

    public override int Priority => 80;

    public PowertrainComponentV2? Output
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>0 neutral, -1 reverse, 1..n forward; written without checks by the transmission control.</summary>
    public int CurrentGear
    {
        get => _currentGear;
        set => _currentGear = value;
    }

    /// <summary>The forward ratios; setting replaces the array.</summary>
    public float[] Ratios
    {
        get => _ratios;
        set => _ratios = ValidRatios(value);
    }

    public int GearsCount => _ratios.Length;

    public int GearCount => _ratios.Length;

    internal Connection InputValues => _inputValues;

    internal Connection OutputValues => _outputValues;

    // Gears outside -1..n count as neutral rather than failing every step.
    public float GetGearRatio(int gear)
    {
        if (gear == -1) return -_reverseRatio;
        if (gear < 1 || gear > _ratios.Length) return 0f;
        return _ratios[gear - 1];
    }

    public float GetGearRatio() => GetGearRatio(_currentGear);

    /// <summary>Road speed in km/h at the given input rpm in the given gear; 0 in neutral or without output.</summary>
    public float RpmToSpeed(float rpm, int gear)
    {
        if (gear == 0 || _output is null) return 0f;
        float ratio = GetGearRatio(gear);
        return ratio != 0f ? _output.RpmToSpeed(rpm / ratio) : 0f;
    }

    public override float RpmToSpeed(float rpm) => RpmToSpeed(rpm, _currentGear);

    protected internal override void Awake()
    {
        base.Awake();
        _ratios = ValidRatios(_ratios);
        if (!(_reverseRatio > 0f) || !float.IsFinite(_reverseRatio))
        {
            float safe = _ratios.Length > 0 ? _ratios[0] : 1f;
            Log.Error($"Gearbox '{Name}': reverse ratio {_reverseRatio} must be positive; using {safe}.", this);
            _reverseRatio = safe;
        }
    }

    // A ratio of zero would make a forward gear a neutral that reports infinite road speed.
    private float[] ValidRatios(float[]? ratios)
    {
        if (ratios is null)
        {
            Log.Error($"Gearbox '{Name}' was given no ratios; it has no forward gears.", this);
            return [];
        }
        for (int i = 0; i < ratios.Length; i++)
        {
            if (ratios[i] > 0f && float.IsFinite(ratios[i])) continue;
            float safe = SafeRatio(ratios, i);
            Log.Error($"Gearbox '{Name}': gear {i + 1} has ratio {ratios[i]}; ratios must be positive. Using {safe}.", this);
            ratios[i] = safe;
        }
        return ratios;
    }

    // The gear below, else the nearest valid one above, else direct drive.
    private static float SafeRatio(float[] ratios, int index)
    {
        for (int i = index - 1; i >= 0; i--)
            if (ratios[i] > 0f && float.IsFinite(ratios[i])) return ratios[i];
        for (int i = index + 1; i < ratios.Length; i++)
            if (ratios[i] > 0f && float.IsFinite(ratios[i])) return ratios[i];
        return 1f;
    }

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float ratio = GetGearRatio();
        float input = torque - Drag(_inputValues.angularVelocity);
        _inputValues.torque = input;
        float output = ratio * input - Drag(_outputValues.angularVelocity);
        _outputValues.torque = output;
        _output?.TorqueUpdate(dt, output, TotalInertia(inertia, ratio));
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        float ratio = GetGearRatio();
        float inertiaOut = TotalInertia(inertia, ratio);
        if (_output is not null)
            _outputValues.angularVelocity = _output.RpmUpdate(dt, inertiaOut) * RPM_2_RADSEC;
        else
            _outputValues.angularVelocity += _outputValues.torque / inertiaOut * dt;

        // In reverse the ratio is negative, so the input turns against the output.
        if (ratio != 0f)
            _inputValues.angularVelocity = ratio * _outputValues.angularVelocity;
        else
            _inputValues.angularVelocity += _inputValues.torque / (_inertia * 0.5f + inertia) * dt;
        return _inputValues.angularVelocity * RADSEC_2_RPM;
    }

    public override float QueryInertia(float inertia)
    {
        float total = TotalInertia(inertia, GetGearRatio());
        return _output is not null ? _output.QueryInertia(total) : total;
    }

    /// <summary>Takes over another gearbox's gear, shaft state and output, and the place of whatever fed it.</summary>
    public void MatchValues(PowertrainComponentV2 other)
    {
        if (other is not Gearbox gearbox || ReferenceEquals(gearbox, this)) return;
        _currentGear = gearbox._currentGear;
        _inputValues = gearbox._inputValues;
        _outputValues = gearbox._outputValues;
        _output = gearbox._output;
        gearbox._output = null;

        var parent = Transform.Parent;
        var root = parent is not null ? parent.GameObject : GameObject;
        foreach (var feeder in root.GetComponentsInChildren<IPowertrainOutput>())
        {
            if (!ReferenceEquals(feeder.Output, other)) continue;
            feeder.Output = this;
            break;
        }
    }
}
