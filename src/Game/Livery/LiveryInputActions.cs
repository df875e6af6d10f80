using Platform.Input.Actions;

/// <summary>
/// The livery scenes' controls: a typed wrapper around its own copy of the "LiveryInputActions" asset. Map "Editor"
/// moves the selected layer (W A S D, left stick); map "Painter" steers the single-decal painter: its decal (I J K L or
/// the d-pad to move, U / O or the triggers to scale, Q / E or the shoulders to turn), its free camera (W A S D or the
/// left stick to fly, the arrows or the right stick to look) and the car on its floor (T F G H or the face buttons).
/// The maps and actions are written at build time from LiveryInputActions.json beside this file.
/// </summary>
public sealed partial class LiveryInputActions : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.Livery.LiveryInputActions.json";
}
