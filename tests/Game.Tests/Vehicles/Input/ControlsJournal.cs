/*
 * Records input callbacks as plain strings, so that a test can compare what was raised, and in
 * what order, with a list it expects. Each handler passes its own action name to Note, which
 * appends one entry to Calls. Nothing is filtered by phase, so an action that passes through
 * several phases leaves several entries. The names are typed by hand, so a handler and its string
 * have to be changed together.
 */
using Platform.Input.Actions;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Input;

/// <summary>A callback receiver that writes down which action called it, and in which phase.</summary>
internal sealed class ControlsJournal : VehicleInputActions.IVehicleControlsActions
{
    /// <summary>
    /// Entries stay in the order the callbacks arrive and nothing in this class removes them. A
    /// test that wants to look at one step alone has to clear the list or remember its count first.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// Joins name and phase with a dot: a phase that prints as Performed turns OnHorn into
    /// "Horn.Performed". The phase becomes text during the call, so an entry does not depend on the
    /// context afterwards.
    /// </summary>
    private void Note(string action, InputAction.CallbackContext context) => Calls.Add($"{action}.{context.Phase}");

    /// <summary>
    /// The string is the method name without its On prefix, here and in the handlers below;
    /// expected lists must use that short form.
    /// </summary>
    public void OnSteering(InputAction.CallbackContext context) => Note("Steering", context);
    public void OnThrottle(InputAction.CallbackContext context) => Note("Throttle", context);
    public void OnBrakes(InputAction.CallbackContext context) => Note("Brakes", context);
    public void OnClutch(InputAction.CallbackContext context) => Note("Clutch", context);
    public void OnHandbrake(InputAction.CallbackContext context) => Note("Handbrake", context);
    public void OnEngineStartStop(InputAction.CallbackContext context) => Note("EngineStartStop", context);
    public void OnShiftUp(InputAction.CallbackContext context) => Note("ShiftUp", context);
    public void OnShiftDown(InputAction.CallbackContext context) => Note("ShiftDown", context);
    public void OnLeftBlinker(InputAction.CallbackContext context) => Note("LeftBlinker", context);
    public void OnRightBlinker(InputAction.CallbackContext context) => Note("RightBlinker", context);
    public void OnLowBeamLights(InputAction.CallbackContext context) => Note("LowBeamLights", context);
    public void OnHighBeamLights(InputAction.CallbackContext context) => Note("HighBeamLights", context);
    public void OnHazardLights(InputAction.CallbackContext context) => Note("HazardLights", context);
    public void OnExtraLights(InputAction.CallbackContext context) => Note("ExtraLights", context);
    public void OnConjugateLights(InputAction.CallbackContext context) => Note("ConjugateLights", context);
    public void OnTrailerAttachDetach(InputAction.CallbackContext context) => Note("TrailerAttachDetach", context);
    public void OnHorn(InputAction.CallbackContext context) => Note("Horn", context);
    /// <summary>
    /// Direct gear selections keep their suffix, so R1, 0 and 1 to 8 can be told apart from each
    /// other and from ShiftUp and ShiftDown.
    /// </summary>
    public void OnShiftIntoR1(InputAction.CallbackContext context) => Note("ShiftIntoR1", context);
    public void OnShiftInto0(InputAction.CallbackContext context) => Note("ShiftInto0", context);
    public void OnShiftInto1(InputAction.CallbackContext context) => Note("ShiftInto1", context);
    public void OnShiftInto2(InputAction.CallbackContext context) => Note("ShiftInto2", context);
    public void OnShiftInto3(InputAction.CallbackContext context) => Note("ShiftInto3", context);
    public void OnShiftInto4(InputAction.CallbackContext context) => Note("ShiftInto4", context);
    public void OnShiftInto5(InputAction.CallbackContext context) => Note("ShiftInto5", context);
    public void OnShiftInto6(InputAction.CallbackContext context) => Note("ShiftInto6", context);
    public void OnShiftInto7(InputAction.CallbackContext context) => Note("ShiftInto7", context);
    public void OnShiftInto8(InputAction.CallbackContext context) => Note("ShiftInto8", context);
    public void OnFlipOver(InputAction.CallbackContext context) => Note("FlipOver", context);
    public void OnBoost(InputAction.CallbackContext context) => Note("Boost", context);
    public void OnCruiseControl(InputAction.CallbackContext context) => Note("CruiseControl", context);
    public void OnCameraPan(InputAction.CallbackContext context) => Note("CameraPan", context);
    public void OnSwitchCamera(InputAction.CallbackContext context) => Note("SwitchCamera", context);
    public void OnLaunch(InputAction.CallbackContext context) => Note("Launch", context);
}
