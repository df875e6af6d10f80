using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>
/// Publishes the car's telemetry every frame (throttle, speed, engine speed, torque, power, gear and its label,
/// horn), the assist flags every physics step, and a collision event when the body starts touching something.
/// </summary>
[ExecutionOrder(ExecutionOrders.Statistics)]
public class PlayerOutputs : PlayerOutputsBase
{
    // Labels for the gears a gearbox has, made once: the label is written every frame.
    const int LabelledGears = 12;
    private static readonly string[] s_drive = Labels('D');
    private static readonly string[] s_sport = Labels('S');
    private static readonly string[] s_manual = Labels('M');

    internal EventAsset<Collision>? _collisionEvent;
    internal Cockpit? _cockpit;
    internal Rigidbody? _rigidbody;
    internal ABS? _abs;
    internal TCS? _tcs;

    /// <summary>The car's body, the first rigid body above this component.</summary>
    public Rigidbody? Rigidbody => _rigidbody ??= GetComponentInParent<Rigidbody>();

    private Cockpit? Cockpit => _cockpit ??= GetComponentInParent<Cockpit>();

    protected internal override void Start()
    {
        var cockpit = Cockpit;
        if (cockpit is null)
        {
            Log.Warning($"{GameObject.Name}: no Cockpit above the telemetry; nothing is published.", this);
            return;
        }
        _abs = cockpit.GetComponentInChildren<ABS>();
        _tcs = cockpit.GetComponentInChildren<TCS>();
    }

    protected internal override void Update()
    {
        var cockpit = Cockpit;
        if (cockpit is null) return;
        _throttle.Value = cockpit.Throttle;
        _speed.Value = MathF.Abs(cockpit.Speed);
        _rpm.Value = cockpit.Rpm;
        _maxRpm.Value = cockpit.MaxRpm;
        _torque.Value = cockpit.Torque;
        _maxTorque.Value = cockpit.MaxTorque;
        _power.Value = cockpit.Power;
        _maxPower.Value = cockpit.MaxPower;
        _gear.Value = cockpit.CurrentGear;
        _localVelocity.Value = cockpit.LocalVelocity;
        _honking.Value = cockpit.Horn;
        _gearString.Value = GearLabel(cockpit.TCU.CurrentState, cockpit.CurrentGear);
    }

    protected internal override void FixedUpdate()
    {
        if (_abs is not null) _absActivated.Value = _abs.Activated;
        if (_tcs is not null) _tcsActivated.Value = _tcs.Activated;
    }

    protected internal override void OnCollisionEnter(Collision collision) => _collisionEvent?.Raise(collision);

    /// <summary>What the gear display shows: P, R, N, or the state's letter followed by the gear (S4).</summary>
    internal static string GearLabel(TCU.States state, int gear) => state switch
    {
        TCU.States.Park => "P",
        TCU.States.Reverse => "R",
        TCU.States.Drive => Label(s_drive, 'D', gear),
        TCU.States.Sport => Label(s_sport, 'S', gear),
        TCU.States.Manual => Label(s_manual, 'M', gear),
        _ => "N",
    };

    private static string Label(string[] labels, char letter, int gear)
        => (uint)gear < (uint)labels.Length ? labels[gear] : letter + gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Labels(char letter)
    {
        var labels = new string[LabelledGears];
        for (int i = 0; i < labels.Length; i++) labels[i] = letter + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return labels;
    }
}
