using Platform.Input.Actions;

namespace Quillmar.Vehicles;

/// <summary>
/// Turns the player's controls into cockpit inputs every physics step: speed-sensitive, rate-limited
/// steering, the pedals by selector state (in reverse the brake pedal drives), handbrake and horn.
/// Enabling it starts the engine.
/// </summary>
[ExecutionOrder(0)]
public class PlayerInputs : Behaviour
{
    const float Dead = 0.0001f;
    const float HornPressed = 0.5f;

    internal AnimationCurve _steeringCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal float _maxSpeed = 200f;
    internal float _minValue = 0.2f;
    internal float _steeringDelta = 0.2f;
    internal Cockpit? _cockpit;
    internal VehicleInputActions? _actions;
    // The actions read every step, held here so that a step does not look each one up through the copy.
    private InputAction _steering = null!, _throttle = null!, _brakes = null!, _handbrake = null!, _horn = null!;

    protected internal override void Awake()
    {
        _cockpit = GetComponentInParent<Cockpit>();
        if (_cockpit is null) Log.Warning($"{GameObject.Name}: no Cockpit above the player's input; the car will not be driven.", this);
        _actions = new VehicleInputActions();
        var controls = _actions.VehicleControls;
        _steering = controls.Steering;
        _throttle = controls.Throttle;
        _brakes = controls.Brakes;
        _handbrake = controls.Handbrake;
        _horn = controls.Horn;
    }

    protected internal override void OnEnable()
    {
        _actions?.Enable();
        // Inside a car that is still waking the engine is not found yet; Start catches up.
        if (CarAwake) _cockpit!.StartUp();
    }

    protected internal override void Start()
    {
        if (CarAwake) _cockpit!.StartUp();
    }

    protected internal override void OnDisable() => _actions?.Disable();

    protected internal override void OnDestroy()
    {
        _actions?.Dispose();
        _actions = null;
    }

    protected internal override void FixedUpdate()
    {
        var cockpit = _cockpit;
        if (cockpit is null || _actions is null) return;

        float x = _steering.ReadValue<float>();
        float throttle = Mathf.Clamp01(_throttle.ReadValue<float>());
        float brake = Mathf.Clamp01(_brakes.ReadValue<float>());
        float handbrake = Mathf.Clamp01(_handbrake.ReadValue<float>());

        cockpit.Horn = _horn.ReadValue<float>() > HornPressed;
        cockpit.Steering = Steer(cockpit.Steering, x, MathF.Abs(cockpit.Speed), Time.DeltaTime);

        if (cockpit.TCU.CurrentState == TCU.States.Reverse)
        {
            // One-pedal reversing: the brake pedal drives backwards, the throttle pedal brakes.
            cockpit.Throttle = brake;
            cockpit.Brake = throttle;
        }
        else
        {
            // Park, Neutral and Manual are written too: a pedal held across a selector change must not stay applied.
            cockpit.Throttle = throttle;
            cockpit.Brake = brake;
        }
        cockpit.Handbrake = handbrake;
    }

    /// <summary>One step of the steering value towards the input, reduced with speed (km/h).</summary>
    internal float Steer(float current, float input, float speed, float dt)
    {
        float reduction = Mathf.Clamp01(_steeringCurve.Evaluate(speed / _maxSpeed));
        float target = input * ((_minValue - 1f) * reduction + 1f);
        float rate = dt / _steeringDelta;

        if (MathF.Abs(target) > Dead) current = Mathf.MoveTowards(current, target, rate);
        // A released wheel returns twice as fast as it turns; one turned across the centre, three times until it has crossed.
        if (MathF.Abs(target) < Dead || SignOf(target) != SignOf(current)) current = Mathf.MoveTowards(current, 0f, 2f * rate);
        return current;
    }

    private static int SignOf(float value) => value >= 0f ? 1 : -1;

    private bool CarAwake => _cockpit is { _modules.ecu: { _engine: not null } };
}
