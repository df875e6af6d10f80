using Platform.Input.Actions;

namespace Quillmar.UI.ColorPicker;

/// <summary>
/// The colour wheel's pad controls: a typed wrapper around its own copy of the "Color Wheel Inputs" asset, one map
/// "ColorPicker" with the stick that moves the knob and the triggers that raise and lower the brightness. The map,
/// actions, view and receiver interface are written at build time from ColorWheelInputs.json beside this file.
/// </summary>
public sealed partial class ColorWheelInputs : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.UI.ColorPicker.ColorWheelInputs.json";
}
