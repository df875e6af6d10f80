/*
 * Links the driver's light buttons to the LightsController found above this component. Awake
 * builds a private copy of the controls and subscribes the toggle handlers; enabling and disabling
 * the component then switches that copy on and off. Toggles run from button callbacks, while the
 * high beam is polled every frame because it follows a held button.
 */
using Platform.Input.Actions;

namespace Quillmar.Vehicles;

/// <summary>Turns the light buttons into toggles of the car's lamps; the high beam shines while its button is held.</summary>
public class PlayerLightsInputs : Behaviour
{
    /// <summary>
    /// PlayerInputRelease picks this up once in its Start and disables it while a panel is open, so
    /// it has to exist from Awake on.
    /// </summary>
    internal VehicleInputActions? _actions;
    internal LightsController? _lightsController;
    // Read every frame, held here so that a frame does not look it up through the copy.
    private InputAction _highBeam = null!;

    protected internal override void Awake()
    {
        _lightsController = GetComponentInParent<LightsController>();
        if (_lightsController is null) Log.Warning($"{GameObject.Name}: no LightsController above the light buttons; they switch nothing.", this);
        _actions = new VehicleInputActions();
        var controls = _actions.VehicleControls;
        _highBeam = controls.HighBeamLights;
        controls.ConjugateLights.Performed += OnConjugate;
        controls.HazardLights.Performed += OnHazard;
        controls.LeftBlinker.Performed += OnLeftBlinker;
        controls.RightBlinker.Performed += OnRightBlinker;
        controls.LowBeamLights.Performed += OnLowBeam;
        controls.ExtraLights.Performed += OnExtraLights;
    }

    protected internal override void OnEnable() => _actions?.Enable();

    protected internal override void OnDisable() => _actions?.Disable();

    protected internal override void OnDestroy()
    {
        _actions?.Dispose();
        // With the copy gone, Update returns early and the null-conditional calls do nothing.
        _actions = null;
    }

    protected internal override void Update()
    {
        if (_lightsController is null || _actions is null) return;
        // Overwrites the lamp state every frame, so letting go of the button is enough to end the
        // beam.
        _lightsController.HighBeam = _highBeam.IsPressed();
    }

    private void OnConjugate(InputAction.CallbackContext context)
    {
        if (_lightsController is not { } lights) return;
        lights.Conjugate = !lights.Conjugate;
        // Cleared whichever way the toggle went, so this button also ends the hazard lights.
        lights.Hazard = false;
    }

    private void OnHazard(InputAction.CallbackContext context)
    {
        if (_lightsController is { } lights) lights.Hazard = !lights.Hazard;
    }

    private void OnLeftBlinker(InputAction.CallbackContext context)
    {
        if (_lightsController is { } lights) lights.LeftBlinker = !lights.LeftBlinker;
    }

    private void OnRightBlinker(InputAction.CallbackContext context)
    {
        if (_lightsController is { } lights) lights.RightBlinker = !lights.RightBlinker;
    }

    private void OnLowBeam(InputAction.CallbackContext context) => _lightsController?.CycleSequence();

    private void OnExtraLights(InputAction.CallbackContext context)
    {
        if (_lightsController is { } lights) lights.Fog = !lights.Fog;
    }
}
