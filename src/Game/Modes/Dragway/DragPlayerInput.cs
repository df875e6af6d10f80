/*
 * Feeds one set of input actions into the shared drag driver, whose states ask it for throttle,
 * launch and horn. The actions are created in Awake, enabled and disabled with the component, and
 * disposed in OnDestroy. CanDriveFrame stops the per-frame state step while the cockpit or the
 * actions are missing, and the null-forgiving reads below rely on that.
 */
using Platform.Events;
using Quillmar.Vehicles;

namespace Quillmar.Pellux.Dragway;

/// <summary>The player's drag driver: revs with the throttle, leaves on the launch button once the count began, shifts by hand.</summary>
public sealed class DragPlayerInput : DragDriver
{
    const float HornPressed = 0.5f;

    internal GameEvent _onGearShift = new();
    internal VehicleInputActions? _actions;

    public GameEvent OnGearShift => _onGearShift;

    protected internal override void Awake()
    {
        base.Awake();
        _actions = new VehicleInputActions();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _actions?.Enable();
    }

    protected internal override void OnDisable()
    {
        _actions?.Disable();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        _actions?.Dispose();
        _actions = null;
    }

    internal override bool CanDriveFrame => _cockpit is not null && _actions is not null;

    internal override float ThrottleInput() => Mathf.Clamp01(_actions!.VehicleControls.Throttle.ReadValue<float>());

    /// <summary>
    /// Reads the held state, not the press, so a button already down when OnReady arrives launches
    /// the car on the driver's next staged update.
    /// </summary>
    internal override bool WantsLaunch(StagedState staged) => staged._ready && _actions!.VehicleControls.Launch.IsPressed();

    internal override void SelectDriveMode(TCU tcu) => tcu.Manual();

    internal override void HornInput() => _cockpit!.Horn = _actions!.VehicleControls.Horn.ReadValue<float>() > HornPressed;

    internal override void DriveUpdate()
    {
        HornInput();
        var controls = _actions!.VehicleControls;
        // Shift up wins if both are pressed in one frame. The event follows the press, without
        // checking that the gear changed.
        if (controls.ShiftUp.WasPressedThisFrame())
        {
            _cockpit!.TCU.ShiftUp();
            _onGearShift.Invoke();
        }
        else if (controls.ShiftDown.WasPressedThisFrame())
        {
            _cockpit!.TCU.ShiftDown();
            _onGearShift.Invoke();
        }
    }
}
