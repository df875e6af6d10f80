using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// The player car's read-out as members the replay records. While a replay plays, the car's own input and
/// telemetry are switched off (pedals released), so the read-out shows the replayed values and nothing live.
/// </summary>
public sealed class PlaybackTelemetry : Behaviour, IReplayEvents
{
    internal DrivingTelemetry _telemetry = null!;
    internal PlayerInputs? _inputs;
    internal PlayerOutputs? _outputs;
    internal Cockpit? _cockpit;

    private int _gear;
    private int _gearState;

    public float Speed { get => _telemetry.Speed.Value; set => _telemetry.Speed.Value = value; }
    public float Rpm { get => _telemetry.Rpm.Value; set => _telemetry.Rpm.Value = value; }
    public float Torque { get => _telemetry.Torque.Value; set => _telemetry.Torque.Value = value; }
    public float Power { get => _telemetry.Power.Value; set => _telemetry.Power.Value = value; }
    public float Throttle { get => _telemetry.Throttle.Value; set => _telemetry.Throttle.Value = value; }

    public int Gear
    {
        get => _telemetry.Gear.Value;
        set
        {
            _gear = value;
            _telemetry.Gear.Value = value;
            ShowGear();
        }
    }

    /// <summary>The gearbox's selector state, so the gear label (P, R, N, D3) comes back with the gear.</summary>
    public int GearState
    {
        get => _cockpit is null ? 0 : (int)_cockpit.TCU.CurrentState;
        set
        {
            _gearState = value;
            ShowGear();
        }
    }

    protected internal override void Awake()
    {
        _inputs ??= GetComponent<PlayerInputs>();
        _outputs ??= GetComponent<PlayerOutputs>();
        _cockpit ??= GetComponentInParent<Cockpit>();
    }

    public void RecordStarted() { }

    public void RecordEnded() { }

    public void ReplayStarted()
    {
        if (_inputs is not null) _inputs.Enabled = false;
        if (_outputs is not null) _outputs.Enabled = false;
        // A switched-off input keeps its last pedal values: let go of everything.
        if (_cockpit is not null)
        {
            _cockpit.Throttle = 0f;
            _cockpit.Brake = 0f;
            _cockpit.Handbrake = 0f;
            _cockpit.Steering = 0f;
            _cockpit.Horn = false;
        }
    }

    public void ReplayEnded()
    {
        if (_outputs is not null) _outputs.Enabled = true;
        if (_inputs is not null) _inputs.Enabled = true;
    }

    private void ShowGear()
    {
        if (!Enum.IsDefined((TCU.States)_gearState)) return;
        _telemetry.GearString.Value = PlayerOutputs.GearLabel((TCU.States)_gearState, _gear);
    }
}
