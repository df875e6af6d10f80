using Platform.Input.Actions;

/// <summary>
/// The spectator camera's controls: a typed wrapper around its own copy of the "CameraController" asset,
/// one map "Default" with "Move" and "Pan" (a stick, or W A S D and the arrow keys). The maps, actions, views and
/// receiver interface are written at build time from CameraController.json beside this file.
/// </summary>
public sealed partial class CameraController : InputActionWrapper
{
    /// <summary>Name of the embedded action description.</summary>
    internal const string DescriptionResource = "Quillmar.Replay.CameraController.json";
}
