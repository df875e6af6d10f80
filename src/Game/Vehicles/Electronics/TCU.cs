namespace Quillmar.Vehicles;

/// <summary>
/// The transmission control unit: the selector states, when the automatic states shift, how every
/// gear change runs (blip and open clutch down, throttle cut and clutch dip up), and the launch clutch.
/// </summary>
[ExecutionOrder(ExecutionOrders.Eletronic)]
public partial class TCU : Behaviour
{
    // Launch clutch: below this road speed (km/h) and this share of idle the clutch lets go.
    const float LaunchSpeed = 10f;
    const float StallShare = 0.8f;
    // Each 20 km/h above the launch speed closes the launch clutch by a whole.
    const float LaunchSpeedBand = 20f;

    internal Clutch? _clutch;
    internal Gearbox? _gearbox;
    internal float _shiftTime = 0.5f;
    internal Vector2 _driveShiftMap = new(0.2f, 0.5f);
    internal Vector2 _sportShiftMap = new(0.5f, 0.95f);
    internal IWheel[] _wheels = [];
    internal ECU? _ecu;
    internal ClutchStates _clutchState = ClutchStates.Decoupled;
    internal StateBase _state = null!;
    internal SingleRigidbody? _rigidbody;

    public enum States
    {
        Park = 0,
        Reverse = 1,
        Neutral = 2,
        Drive = 3,
        Sport = 4,
        Manual = 5,
    }

    public enum ClutchStates
    {
        Decoupled = 0,
        Coupling = 1,
        Coupled = 2,
    }

    /// <summary>The selector state; during a gear change, the state the change ends in.</summary>
    public States CurrentState => _state.State;

    /// <summary>0 neutral, -1 reverse, 1.. forward.</summary>
    public int CurrentGear => _gearbox is not null ? _gearbox.CurrentGear : 0;

    public string StateName => _state.Name;

    public SingleRigidbody? Rigidbody => _rigidbody ??= GetComponentInParent<SingleRigidbody>();

    /// <summary>The driver's permitted coupling, 1 with the clutch pedal released.</summary>
    public float Clutch { get; internal set; }

    internal ClutchStates ClutchState => _clutchState;

    public void Park()
    {
        if (_state is not InPark) _state.SwitchState(new InPark(this));
    }

    public void Reverse()
    {
        if (_state is not InReverse) _state.SwitchState(new InReverse(this));
    }

    public void Neutral()
    {
        if (_state is not InNeutral) _state.SwitchState(new InNeutral(this));
    }

    public void Drive()
    {
        if (_state is not InDrive) _state.SwitchState(new InDrive(this, _driveShiftMap, _sportShiftMap));
    }

    public void Sport()
    {
        if (_state is not InSport) _state.SwitchState(new InSport(this, _sportShiftMap));
    }

    public void Manual()
    {
        if (_state is not InManual) _state.SwitchState(new InManual(this));
    }

    public void Shift(int gear)
    {
        if (_state is InDrive drive) drive.Shift(gear);
        if (_state is InManual manual) manual.Shift(gear);
    }

    public void ShiftUp()
    {
        if (_state is InDrive or InManual) _state.NextGear();
    }

    public void ShiftDown()
    {
        if (_state is InDrive or InManual) _state.PrevGear();
    }

    protected internal override void Awake()
    {
        _ecu = GetComponent<ECU>();
        _wheels = GetComponentsInChildren<IWheel>();
        _state = new InPark(this);
    }

    protected internal override void FixedUpdate()
    {
        if (_state is InReverse or InDrive or InManual) LaunchClutch();
        _state.Update();
    }

    // Keeps the clutch open after a stall or a stop at low revs until the engine passes the middle
    // of its band, then closes it with the revs and the road speed.
    private void LaunchClutch()
    {
        var ecu = _ecu!;
        float speed = Rigidbody is { } body ? ECU.ForwardSpeed(body) : 0f;
        float rpm = ecu.Rpm;
        float idle = ecu.IdleRpm;
        float max = ecu.MaxRpm;
        float mid = (max + idle) * 0.5f;

        if (speed < LaunchSpeed && rpm < StallShare * idle) _clutchState = ClutchStates.Decoupled;
        switch (_clutchState)
        {
            case ClutchStates.Coupled:
                _clutch!.Coppled = Mathf.Clamp(Clutch, 0f, 1f);
                break;
            case ClutchStates.Coupling:
                float f = LaunchFactor(speed, rpm, mid, max);
                _clutch!.Coppled = Mathf.Clamp(f * Clutch, 0f, 1f);
                if (f == 1f) _clutchState = ClutchStates.Coupled;
                break;
            default:
                _clutch!.Coppled = 0f;
                if (rpm > mid) _clutchState = ClutchStates.Coupling;
                break;
        }
    }

    /// <summary>How far the launch clutch closes: half at the middle rpm, more with revs and road speed.</summary>
    internal static float LaunchFactor(float speed, float rpm, float mid, float max) =>
        Mathf.Clamp(MathF.Max(speed - LaunchSpeed, 0f) / LaunchSpeedBand + 0.5f + (rpm - mid) / (max - mid), 0f, 1f);

    // What the states read and write, in one place.
    internal float Now => Time.CurrentTime;
    internal float Rpm => _ecu!.Rpm;
    internal float IdleRpm => _ecu!.IdleRpm;
    internal float MaxRpm => _ecu!.MaxRpm;
    internal int GearsCount => _gearbox!.GearsCount;

    internal int Gear
    {
        get => _gearbox!.CurrentGear;
        set => _gearbox!.CurrentGear = value;
    }

    internal float Coupling
    {
        get => _clutch!.Coppled;
        set => _clutch!.Coppled = value;
    }

    internal float EngineThrottle
    {
        get => _ecu!.Engine._throttle;
        set => _ecu!.Engine._throttle = value;
    }
}
