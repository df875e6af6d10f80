namespace Quillmar.Vehicles;

/// <summary>
/// The head of the drivetrain: torque from its curve under the throttle, idle control,
/// rev cut and engine braking; its speed is what the chain hands back after each step.
/// </summary>
[ExecutionOrder(ExecutionOrders.Mechanical)]
public class Engine : PowertrainComponentV2
{
    /// <summary>The exact rpm to rad/s factor, used when the curves are sampled.</summary>
    public const float RPM_TO_RAD_SEC = 0.10471976f;

    internal const float StartUpAngularVelocity = 52.36f;
    internal const float KgfmToNm = 9.80665f;
    const int CurveSamples = 100;

    /// <summary>Called after the torque curve has been replaced.</summary>
    public Action? OnTorqueChanged;

    internal string _name = "";
    internal bool _isOn;
    internal PowertrainComponentV2? _output;
    internal Specs _specs = new();
    internal IdleActuator _idleActuator;
    internal float _throttle;
    internal float _realThrottle;
    internal bool _idleActuatorEnabled;
    internal float _idleActuatorStart;
    internal float _idleActuatorThrottle;
    internal float _lambda;
    internal Connection _outputValues;
    internal AnimationCurve? _finalTorqueCurve;
    internal AnimationCurve? _powerCurve;
    internal float? _finalMaxTorque;
    internal float? _finalMaxPower;
    // Behaviours resting until the backfire cue rises above the least of their levels. The least level is kept
    // here too, so the cue set every step is compared without a look into the list.
    internal RestingWaiters _lambdaWaiters = new();
    private float _lambdaWakeLevel = float.PositiveInfinity;


    public override Color GizmosColor => Color.red;

    public override int Priority => 100;

    public float Throttle
    {
        get => _throttle;
        set => _throttle = Mathf.Clamp01(value);
    }

    public float RealThrottle => _realThrottle;

    /// <summary>The backfire cue.</summary>
    public float Lambda
    {
        get => _lambda;
        set
        {
            _lambda = value;
            if (!(value > _lambdaWakeLevel)) return;
            _lambdaWakeLevel = float.PositiveInfinity;
            _lambdaWaiters.WakeAll();
        }
    }

    /// <summary>Wakes the waiter once, when the backfire cue is next set above the level.</summary>
    internal void WakeOnLambda(IRestingBehaviour waiter, float above)
    {
        _lambdaWaiters.AddAbove(waiter, above);
        _lambdaWakeLevel = MathF.Min(_lambdaWakeLevel, above);
    }

    public float Rpm => _outputValues.angularVelocity * RADSEC_2_RPM;

    public float IdleRpm => _idleActuator.IdleRpm;

    public float MaxRpm => _specs.MaxRpm;

    public bool IsOn => _isOn;

    /// <summary>The engine name shown on screens (not the object's name).</summary>
    public new string Name => _name;

    public Specs Specifications => _specs;

    public Connection OutputValues => _outputValues;

    public PowertrainComponentV2? Output
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>The largest sampled torque, N m.</summary>
    public float MaxTorque
    {
        get
        {
            if (_finalMaxTorque is null) CalculateMaxTorqueAndPower(CurveSamples);
            return _finalMaxTorque!.Value;
        }
    }

    /// <summary>The largest sampled power, kW.</summary>
    public float MaxPower
    {
        get
        {
            if (_finalMaxPower is null) CalculateMaxTorqueAndPower(CurveSamples);
            return _finalMaxPower!.Value;
        }
    }

    /// <summary>Torque in N m over engine speed as a fraction of maximum rpm; setting it recomputes the maxima and the power curve.</summary>
    public AnimationCurve TorqueCurve
    {
        get => _finalTorqueCurve ??= BuildFinalTorqueCurve();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _finalTorqueCurve = value;
            CalculateMaxTorqueAndPower(CurveSamples);
            GeneratePowerCurve(CurveSamples);
            OnTorqueChanged?.Invoke();
        }
    }

    /// <summary>Power in hp over engine speed as a fraction of maximum rpm.</summary>
    public AnimationCurve PowerCurve
    {
        get
        {
            if (_powerCurve is null) GeneratePowerCurve(CurveSamples);
            return _powerCurve!;
        }
    }

    internal void StartUp()
    {
        if (_isOn) return;
        _isOn = true;
        _outputValues.angularVelocity = StartUpAngularVelocity;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (!_idleActuator.HasValidRamp)
        {
            // Zero steps or zero delay would divide the ramp by zero; open within one step instead.
            Log.Error($"Engine '{GameObject.Name}': idle control has {_idleActuator.steps} steps of {_idleActuator.stepsDelay} s; both must be positive. It opens within one physics step.", this);
            _idleActuator.steps = 1;
            _idleActuator.stepsDelay = Time.FixedDeltaTime;
        }
    }

    protected internal override void FixedUpdate()
    {
        TorqueUpdate(Time.FixedDeltaTime, 0f, _inertia);
    }

    protected internal override void AfterPhysicsStep() => RpmUpdate(Time.FixedDeltaTime, _inertia);

    // The head of the chain makes its own torque; the torque argument is ignored.
    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float angularVelocity = _outputValues.angularVelocity;
        float rpm = angularVelocity * RADSEC_2_RPM;
        if (!_isOn)
        {
            _realThrottle = 0f;
        }
        else
        {
            _realThrottle = _throttle;
            float idle = _idleActuator._idleRpm;
            float window = _idleActuator._window;
            if (_idleActuatorEnabled && rpm > idle + window)
            {
                _idleActuatorEnabled = false;
                _idleActuatorThrottle = 0f;
            }
            if (!_idleActuatorEnabled && rpm < idle - window)
            {
                _idleActuatorEnabled = true;
                _idleActuatorStart = Time.CurrentTime;
            }
            if (_idleActuatorEnabled)
            {
                _idleActuatorThrottle = _idleActuator.Opening(Time.CurrentTime - _idleActuatorStart);
                _realThrottle = Mathf.Clamp(_realThrottle + _idleActuatorThrottle, 0f, 1f);
            }
            if (rpm > _specs._maxRpm) _realThrottle = 0f;
        }

        float curveTorque = TorqueCurve.Evaluate(rpm / _specs._maxRpm);
        float output = curveTorque * _realThrottle - (1f - _realThrottle) * _drag * angularVelocity * _inertia;
        _outputValues.torque = output;
        _output?.TorqueUpdate(dt, output, inertia);
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        if (_output is not null)
            _outputValues.angularVelocity = _output.RpmUpdate(dt, _inertia) * RPM_2_RADSEC;
        else
            _outputValues.angularVelocity += _outputValues.torque / _inertia * dt;
        return _outputValues.angularVelocity * RADSEC_2_RPM;
    }

    public override float QueryInertia(float inertia) =>
        _output is not null ? _output.QueryInertia(_inertia + inertia) : _inertia + inertia;

    // The authored curve is a fraction of the maximum torque in kgf m; the running curve is N m.
    private AnimationCurve BuildFinalTorqueCurve()
    {
        var source = _specs._torqueCurve;
        if (source is null) return new AnimationCurve();
        var keys = source.keys;
        float scale = _specs._maxTorque * KgfmToNm;
        for (int i = 0; i < keys.Length; i++) keys[i].value *= scale;
        return new AnimationCurve(keys);
    }

    // Samples 0, 1/n .. (n-1)/n: the curve at exactly maximum rpm is never sampled.
    internal void CalculateMaxTorqueAndPower(int samples)
    {
        var curve = TorqueCurve;
        float maxTorque = 0f, maxPower = 0f;
        for (int i = 0; i < samples; i++)
        {
            float x = i / (float)samples;
            float torque = curve.Evaluate(x);
            float angularVelocity = x * _specs._maxRpm * RPM_TO_RAD_SEC;
            float power = torque * angularVelocity / 1000f;
            if (torque > maxTorque) maxTorque = torque;
            if (power > maxPower) maxPower = power;
        }
        _finalMaxTorque = maxTorque;
        _finalMaxPower = maxPower;
    }

    internal void GeneratePowerCurve(int samples)
    {
        var curve = TorqueCurve;
        var keys = new Keyframe[samples];
        for (int i = 0; i < samples; i++)
        {
            float x = i / (float)samples;
            float angularVelocity = Mathf.Clamp(x, 0f, 1f) * _specs._maxRpm * RPM_TO_RAD_SEC;
            keys[i] = new Keyframe(x, UnitsUtility.Kw2Hp(curve.Evaluate(x) * angularVelocity / 1000f));
        }
        _powerCurve = new AnimationCurve(keys);
    }

    /// <summary>The engine data: torque curve, maximum torque (kgf m) and rpm, geometry.</summary>
    [Serializable]
    public sealed class Specs
    {
        public float volumetricEfficiency;
        public float rodsLength;
        public float compressionRatio;
        internal AnimationCurve? _torqueCurve;
        internal float _maxTorque;
        internal int _maxRpm;
        internal int _cylinders;
        internal float _bore;
        internal float _stroke;

        /// <summary>Displacement, in the cube of the unit of bore and stroke.</summary>
        public float Volume => _stroke * _bore * _bore * 0.7853982f * _cylinders;

        public float MomentOfInertia => _stroke * (_cylinders * 0.5f * (_bore * 0.5f) * (_bore * 0.5f));

        public AnimationCurve? TorqueCurve => _torqueCurve;

        /// <summary>kgf m.</summary>
        public float MaxTorque => _maxTorque;

        public int MaxRpm => _maxRpm;

        public int Cylinders => _cylinders;

        public float Bore => _bore;

        public float Stroke => _stroke;
    }

    /// <summary>Idle control: opens up to maxThrottle over steps x stepsDelay seconds while the engine is below its idle band.</summary>
    [Serializable]
    public struct IdleActuator
    {
        internal int _idleRpm;
        internal int _coldIdleRpm;
        public float maxThrottle;
        public int steps;
        public float stepsDelay;
        internal int _window;

        public readonly int IdleRpm => _idleRpm;

        public readonly int ColdIdleRpm => _coldIdleRpm;

        public readonly int Window => _window;

        internal readonly bool HasValidRamp => steps > 0 && stepsDelay > 0f && float.IsFinite(stepsDelay);

        /// <summary>The throttle added after the given seconds of idle control.</summary>
        internal readonly float Opening(float elapsed) => maxThrottle * Mathf.Clamp(elapsed / stepsDelay / steps, 0f, 1f);
    }
}
