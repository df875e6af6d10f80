using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>
/// The one place where a driver writes steering, pedals, clutch, horn and gear requests, and from
/// which everyone reads what the car does. Each physics step it turns the inputs into commands.
/// </summary>
[ExecutionOrder(ExecutionOrders.Input)]
public class Cockpit : Behaviour
{
    // The automatic selector: below these (km/h, pedal) a held brake means "back up".
    const float ReverseSpeed = 5f;
    const float PedalReleased = 0.1f;
    const float PedalHeld = 0.5f;

    internal Inputs _inputs;
    internal GameEvent<float> _onBrake = new();
    internal GameEvent<bool> _onHorn = new();
    internal GameEvent<bool> _onReverse = new();
    internal Modules _modules;
    internal bool _isReverse;
    internal IWheel[] _wheels = [];
    // The pedals last handed to the brakes; they are handed again only when a pedal moved or anyone else
    // (an assist) rewrote a brake since.
    private float _givenBrake, _givenHandbrake;
    internal bool _brakesRewritten = true;

    /// <summary>-1 full left .. 1 full right, stored as written.</summary>
    public float Steering
    {
        get => _inputs.steering;
        set => _inputs.steering = value;
    }

    public float Throttle
    {
        get => _inputs.throttle;
        set => _inputs.throttle = value;
    }

    public float Brake
    {
        get => _inputs.brake;
        set
        {
            if (Mathf.Approximately(_inputs.brake, value)) return;
            _inputs.brake = value;
            _onBrake.Invoke(value);
        }
    }

    public float Handbrake
    {
        get => _inputs.handbrake;
        set => _inputs.handbrake = value;
    }

    /// <summary>The clutch pedal: 1 pressed (drive line open).</summary>
    public float Clutch
    {
        get => _inputs.clutch;
        set => _inputs.clutch = value;
    }

    /// <summary>True: the driver selects Reverse, Neutral and the gears; false: the car drives as an automatic.</summary>
    public bool ManualShift
    {
        get => _inputs.manualShift;
        set => _inputs.manualShift = value;
    }

    public bool Horn
    {
        get => _inputs.horn;
        set
        {
            if (_inputs.horn == value) return;
            _inputs.horn = value;
            _onHorn.Invoke(value);
        }
    }

    public int Gear
    {
        get => TCU.CurrentGear;
        set => TCU.Shift(value);
    }

    /// <summary>1.. forward, 0 neutral, -1 reverse.</summary>
    public int CurrentGear => TCU.CurrentGear;

    public TCU TCU => _modules.tcu!;

    internal ECU ECU => _modules.ecu!;

    public float Rpm => ECU.Rpm;

    public float MaxRpm => ECU.MaxRpm;

    /// <summary>Signed forward road speed, km/h.</summary>
    public float Speed => ECU.Speed;

    /// <summary>The engine's output torque of the last step, N m (negative while it brakes).</summary>
    public float Torque => ECU.Torque;

    public float MaxTorque => ECU.Engine.MaxTorque;

    /// <summary>kW.</summary>
    public float Power => ECU.Power;

    public float MaxPower => ECU.Engine.MaxPower;

    /// <summary>The body's velocity in this object's axes, scale included.</summary>
    public Vector3 LocalVelocity => Transform.InverseTransformVector(ECU.Rigidbody!.Velocity);

    public bool IsGrounded()
    {
        foreach (var wheel in _wheels)
            if (wheel.IsGrounded()) return true;
        return false;
    }

    /// <summary>With manual shifting: Reverse to Neutral, Neutral to first gear; otherwise the next gear.</summary>
    public void ShiftUp()
    {
        if (_inputs.manualShift && TCU.CurrentState == TCU.States.Reverse) TCU.Neutral();
        else if (_inputs.manualShift && TCU.CurrentState == TCU.States.Neutral) TCU.Manual();
        else TCU.ShiftUp();
    }

    /// <summary>With manual shifting: first gear to Neutral, Neutral to Reverse; otherwise the previous gear.</summary>
    public void ShiftDown()
    {
        if (_inputs.manualShift && TCU.CurrentGear == 1) TCU.Neutral();
        else if (_inputs.manualShift && TCU.CurrentState == TCU.States.Neutral) TCU.Reverse();
        else TCU.ShiftDown();
    }

    public void StartUp() => ECU.StartUp();

    protected internal override void Awake()
    {
        _modules.ecu = GetComponentInChildren<ECU>();
        _modules.tcu = GetComponentInChildren<TCU>();
        _modules.brakes = GetComponentsInChildren<Brakes>();
        foreach (var brake in _modules.brakes) brake._pedals = this;
        _modules.steering = GetComponentsInChildren<ISteering>();
        _wheels = GetComponentsInChildren<IWheel>();
    }

    protected internal override void FixedUpdate()
    {
        var tcu = TCU;
        if (!_inputs.manualShift) SelectAutomatically(tcu);

        tcu.Clutch = 1f - _inputs.clutch;
        ECU.Engine._throttle = Mathf.Clamp(_inputs.throttle, 0f, 1f);

        var steering = _modules.steering!;
        for (int i = 0; i < steering.Length; i++) steering[i].Value = _inputs.steering;

        if (_brakesRewritten || _inputs.brake != _givenBrake || _inputs.handbrake != _givenHandbrake) GivePedals();

        bool isReverse = tcu.CurrentState == TCU.States.Reverse;
        if (isReverse != _isReverse)
        {
            _isReverse = isReverse;
            _onReverse.Invoke(isReverse);
        }
    }

    private void GivePedals()
    {
        var brakes = _modules.brakes!;
        for (int i = 0; i < brakes.Length; i++)
        {
            var brake = brakes[i];
            bool foot = (brake.type & Brakes.Types.Foot) != 0;
            bool hand = (brake.type & Brakes.Types.Hand) != 0;
            if (foot && hand) brake.SetValue(MathF.Max(_inputs.brake, _inputs.handbrake));
            else if (foot) brake.SetValue(_inputs.brake);
            else if (hand) brake.SetValue(_inputs.handbrake);
        }
        _givenBrake = _inputs.brake;
        _givenHandbrake = _inputs.handbrake;
        _brakesRewritten = false;
    }

    // Forward is Sport, never Drive; a held brake at a standstill backs up, and the brake pedal
    // is released in the step the direction changes.
    private void SelectAutomatically(TCU tcu)
    {
        float speed = ECU.Speed;
        switch (tcu.CurrentState)
        {
            case TCU.States.Drive:
            case TCU.States.Sport:
                if ((_inputs.throttle < PedalReleased && speed < ReverseSpeed && _inputs.brake > PedalHeld) || speed < -ReverseSpeed)
                {
                    tcu.Reverse();
                    Brake = 0f;
                }
                break;
            case TCU.States.Reverse:
                if ((_inputs.throttle < PedalReleased && speed > -ReverseSpeed && _inputs.brake > PedalHeld) || speed > ReverseSpeed)
                {
                    tcu.Sport();
                    Brake = 0f;
                }
                break;
            default:
                tcu.Sport();
                return;
        }
        _inputs.clutch = Mathf.Clamp(_inputs.handbrake * 10f, 0f, 1f);
    }

    /// <summary>The driver's inputs.</summary>
    [Serializable]
    public struct Inputs
    {
        public float steering;
        public float throttle;
        public float brake;
        public float handbrake;
        public float clutch;
        public bool manualShift;
        public bool horn;
    }

    /// <summary>The units the cockpit drives, found below it when it wakes.</summary>
    public struct Modules
    {
        public ECU? ecu;
        public TCU? tcu;
        public Brakes[]? brakes;
        public ISteering[]? steering;
    }
}
