using Platform.Input.Actions;

namespace Quillmar.Vehicles;

/// <summary>
/// The driver's controls: a typed wrapper around its own copy of the "VehicleInputActions" asset, one map
/// "Vehicle Controls" of 33 actions. Every consumer builds its own, so enabling and callbacks stay its own. The map,
/// its actions (m_VehicleControls_Steering ..), the VehicleControls view and the IVehicleControlsActions receiver are
/// written at build time from VehicleInputActions.json beside this file.
/// </summary>
public sealed partial class VehicleInputActions : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.Vehicles.VehicleInputActions.json";
}
