using Quillmar.UI;

namespace Quillmar.Vehicles;

/// <summary>
/// Lets go of the player's car while a full-screen panel or the pause menu is up, or a text field (the chat line)
/// takes the typing: the driver's controls on the car stop reading the devices (the d-pad then moves through menus
/// instead of the blinkers, East backs out instead of honking) and the cockpit's inputs are zeroed at once. The input
/// components stay enabled, so closing the panel hands the controls back without starting the engine again.
/// </summary>
public sealed class PlayerInputRelease : Behaviour
{
    internal Cockpit? _cockpit;
    private (Behaviour Owner, VehicleInputActions? Controls)[] _controls = [];
    private bool _released;

    /// <summary>True while the car's controls are taken away.</summary>
    public bool Released => _released;

    protected internal override void Start()
    {
        _cockpit ??= GetComponentInParent<Cockpit>();
        var inputs = GetComponentsInChildren<PlayerInputs>();
        var lights = GetComponentsInChildren<PlayerLightsInputs>();
        var cameras = GetComponentsInChildren<CameraSwitcher>();
        var controls = new List<(Behaviour, VehicleInputActions?)>();
        foreach (var c in inputs) controls.Add((c, c._actions));
        foreach (var c in lights) controls.Add((c, c._actions));
        foreach (var c in cameras) controls.Add((c, c._actions));
        _controls = controls.ToArray();
    }

    protected internal override void Update()
    {
        bool release = ScreenPanel.AnyFullScreenOpen || Platform.UI.InputField.IsTyping;
        if (release)
        {
            // Held every frame: an input component enabled meanwhile switches its controls back on.
            foreach (var (_, controls) in _controls)
                if (controls is not null && controls.asset.Enabled) controls.Disable();
            if (!_released) ZeroCockpit();
        }
        else if (_released)
        {
            GiveBack();
        }
        _released = release;
    }

    protected internal override void OnDisable()
    {
        if (!_released) return;
        _released = false;
        GiveBack();
    }

    // Only to components that are still on: a disabled one keeps its controls off, as it would have.
    private void GiveBack()
    {
        foreach (var (owner, controls) in _controls)
            if (owner.IsActiveAndEnabled) controls?.Enable();
    }

    // The cockpit keeps the last values written, so a pedal held when the panel opened would stay pressed.
    private void ZeroCockpit()
    {
        if (_cockpit is null) return;
        _cockpit.Steering = 0f;
        _cockpit.Throttle = 0f;
        _cockpit.Brake = 0f;
        _cockpit.Handbrake = 0f;
        _cockpit.Horn = false;
    }
}
