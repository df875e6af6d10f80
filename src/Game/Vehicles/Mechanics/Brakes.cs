namespace Quillmar.Vehicles;

/// <summary>One wheel's brake: a pedal value 0..1 becomes brake torque for exactly one physics step.</summary>
[ExecutionOrder(ExecutionOrders.Mechanical)]
public class Brakes : Behaviour
{
    internal Types _type;
    internal float _minTorque = 100f;
    internal float _maxTorque = 1000f;
    internal float _value;
    internal IWheel? _wheel;
    internal float _outputTorque;
    // Behaviours resting until a pedal value above the least of their levels is given.
    internal RestingWaiters _valueWaiters = new();
    internal Cockpit? _pedals;


    /// <summary>Which pedals drive this brake, tested as bits: 3 serves both, 0 neither.</summary>
    [Flags]
    public enum Types
    {
        Foot = 1,
        Hand = 2,
    }

    public Types type => _type;

    public float Value
    {
        get => _value;
        set
        {
            SetValue(value);
            // The cockpit hands its pedals again only when told that someone else wrote one.
            if (_pedals is { } cockpit) cockpit._brakesRewritten = true;
        }
    }

    /// <summary>The pedal as the cockpit hands it.</summary>
    internal void SetValue(float value)
    {
        _value = Mathf.Clamp01(value);
        if (_value != 0f) WakeFromRest();
        _valueWaiters.Offer(_value);
    }

    /// <summary>Wakes the waiter once, when a value above the level is next given.</summary>
    internal void WakeOnValue(IRestingBehaviour waiter, float above) => _valueWaiters.AddAbove(waiter, above);

    public float OutputTorque => _outputTorque;

    public IWheel? Wheel => _wheel;

    public float MaxTorque
    {
        get => _maxTorque;
        set
        {
            _maxTorque = value;
            WakeFromRest();
        }
    }

    public bool HandBrake => _type == Types.Hand;

    /// <summary>Nothing up to the minimum torque, a linear fade-in up to twice it, full torque above.</summary>
    internal static float TorqueFor(float value, float minTorque, float maxTorque)
    {
        float torque = value * maxTorque;
        // Without a fade-in band the formula would divide zero by zero.
        if (!(minTorque > 0f)) return torque;
        return torque * Mathf.Clamp01((MathF.Abs(torque) - minTorque) / minTorque);
    }

    protected internal override void Awake()
    {
        _wheel = GetComponent<IWheel>();
    }

    protected internal override void FixedUpdate()
    {
        _outputTorque = TorqueFor(_value, _minTorque, _maxTorque);
        // Brakes sharing a wheel add up within the step.
        _wheel!.BrakeTorque += _outputTorque;
    }

    // Brake torque never outlives the step it was computed for. A released pedal adds nothing and the wheel's
    // torque is back at zero, so the brake rests until a pedal value or torque is given to it.
    protected internal override void AfterPhysicsStep()
    {
        _wheel!.BrakeTorque = 0f;
        if (_value == 0f) StartResting();
    }
}
