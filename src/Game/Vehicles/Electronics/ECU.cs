namespace Quillmar.Vehicles;

/// <summary>The engine control unit: keeps the throttle in range, measures the forward road speed, starts the engine.</summary>
[ExecutionOrder(ExecutionOrders.Eletronic)]
public class ECU : Behaviour
{
    internal Engine? _engine;
    internal SingleRigidbody? _rigidbody;
    internal float _speed;

    public float Throttle
    {
        get => _engine!.Throttle;
        set => _engine!.Throttle = value;
    }

    public Engine Engine => _engine!;

    public bool IsOn => _engine!.IsOn;

    public float Rpm => _engine!.OutputValues.angularVelocity * PowertrainComponentV2.RADSEC_2_RPM;

    public float IdleRpm => _engine!.IdleRpm;

    public float MaxRpm => _engine!.Specifications.MaxRpm;

    /// <summary>N m; negative while the engine brakes.</summary>
    public float Torque => _engine!.OutputValues.torque;

    public float MaxTorque => _engine!.MaxTorque;

    /// <summary>kW.</summary>
    public float Power
    {
        get
        {
            var output = _engine!.OutputValues;
            return output.torque * output.angularVelocity / 1000f;
        }
    }

    public float MaxPower => _engine!.MaxPower;

    /// <summary>Signed forward road speed in km/h, measured in the last physics step.</summary>
    public float Speed => _speed;

    public SingleRigidbody? Rigidbody => _rigidbody ??= GetComponentInParent<SingleRigidbody>();

    public void StartUp() => _engine!.StartUp();

    protected internal override void Awake()
    {
        _engine = GetComponentInChildren<Engine>();
    }

    protected internal override void FixedUpdate()
    {
        var engine = _engine!;
        engine._throttle = Mathf.Clamp01(engine._throttle);
        var body = Rigidbody;
        if (body is not null) _speed = ForwardSpeed(body);
    }

    /// <summary>The z of the body's velocity in the body's own axes, in km/h.</summary>
    internal static float ForwardSpeed(SingleRigidbody body) =>
        body.Transform.InverseTransformDirection(body.Velocity).Z * 3.6f;
}
