using Platform.Events;
using Platform.Physics;
using Quillmar.Vehicles;

namespace Quillmar.Pellux.Dragway;

/// <summary>
/// What the computer's and the player's drag drivers share: one run per life through warm-up on a spring,
/// the creep into the lane's boxes, staged revving, launch, drive and the rolling-out end states, all through
/// the car's <see cref="Cockpit"/> and <see cref="TCU"/>. The two differ in throttle, launch and shifting.
/// </summary>
[ExecutionOrder(0)]
public abstract partial class DragDriver : Behaviour, IRacingLineListener
{
    internal GameEvent _onLineup = new();
    internal GameEvent _onReady = new();
    internal GameEvent _onLaunch = new();
    internal GameEvent _onInvalid = new();
    internal GameEvent _onFinished = new();
    internal GameEvent _onWinner = new();
    internal GameEvent _onLoser = new();
    internal Cockpit? _cockpit;
    internal Rigidbody? _rb;
    internal State? _currentState;
    private PlayerInputs? _heldInputs;

    // The events under names apart from the lane's notices, which the driver answers.
    public GameEvent LinedUp => _onLineup;
    public GameEvent GotReady => _onReady;
    public GameEvent Launched => _onLaunch;
    public GameEvent Invalidated => _onInvalid;
    public GameEvent Finished => _onFinished;
    public GameEvent Won => _onWinner;
    public GameEvent Lost => _onLoser;

    /// <summary>The state the driver is in (for read-outs and tests).</summary>
    public State? CurrentState => _currentState;

    protected internal override void Awake()
    {
        _rb = GetComponentInParent<Rigidbody>();
        _cockpit = GetComponentInParent<Cockpit>();
        if (_rb is null) Log.Error($"{GameObject.Name}: a drag driver needs a rigid body above it.", this);
    }

    protected internal override void OnEnable()
    {
        HoldPlayerInputs();
        if (CarAwake) _cockpit!.StartUp();
    }

    protected internal override void OnDisable() => ReleasePlayerInputs();

    protected internal override void Start()
    {
        // Inside a car still waking, the engine is found only now.
        if (CarAwake) _cockpit!.StartUp();
        if (_rb is not null) SwitchState(new WarmupState(this));
    }

    protected internal override void Update()
    {
        if (!CanDriveFrame) return;
        _currentState?.Update();
    }

    protected internal override void FixedUpdate() => _currentState?.FixedUpdate();

    internal void SwitchState(State next) => _currentState = next;

    /// <summary>The throttle the driver holds outside the drive (full for the computer).</summary>
    internal abstract float ThrottleInput();

    /// <summary>Whether the staged driver leaves the line now.</summary>
    internal abstract bool WantsLaunch(StagedState staged);

    /// <summary>How the gearbox runs once launched.</summary>
    internal abstract void SelectDriveMode(TCU tcu);

    /// <summary>Per-frame extras of the player (horn, shifts); nothing for the computer.</summary>
    internal virtual void HornInput() { }

    internal virtual void DriveUpdate() { }

    /// <summary>The computer leaves the frame steps to its states even without a cockpit; the player needs one.</summary>
    internal virtual bool CanDriveFrame => true;

    public void OnPreStage()
    {
        if (_currentState is LineupState lineup) lineup._preStaged = true;
    }

    public void OnStage()
    {
        if (_currentState is LineupState) SwitchState(new StagedState(this));
    }

    public void OnReady()
    {
        if (_currentState is not StagedState staged) return;
        staged._ready = true;
        _onReady.Invoke();
    }

    public virtual void OnCountdown(int countdown) { }

    public void OnFalseStart() => SwitchState(new InvalidState(this));

    public void OnLaunched(float reaction) { }

    public void OnCheckpoint(DragRaceLine.RaceResults results) { }

    public void OnFinished() => SwitchState(new FinishState(this));

    // The computer's verdicts are raised like the player's, so scenes can show both.
    public void OnLoser() => _onLoser.Invoke();

    public void OnWinner() => _onWinner.Invoke();

    private bool CarAwake => _cockpit is { _modules.ecu: { _engine: not null } };

    // The player's own input would write the pedals in every selector state and fight the run.
    private void HoldPlayerInputs()
    {
        var inputs = _cockpit?.GetComponentInChildren<PlayerInputs>();
        if (inputs is null || !inputs.Enabled) return;
        inputs.Enabled = false;
        _heldInputs = inputs;
    }

    private void ReleasePlayerInputs()
    {
        if (_heldInputs is not null && Object.Exists(_heldInputs)) _heldInputs.Enabled = true;
        _heldInputs = null;
    }
}
