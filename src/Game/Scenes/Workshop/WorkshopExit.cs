using Platform.Input;

namespace Quillmar.Scenes;

/// <summary>Backspace or the pad's East button leave the workshop the way the Garage button does (asking about unpaid changes first).</summary>
public sealed class WorkshopExit : Behaviour
{
    internal ModsWorkshop? _workshop;

    protected internal override void Update()
    {
        bool key = Keyboard.Current?.WasPressedThisFrame(Key.Backspace) == true;
        bool pad = InputSystem.CurrentGamepad?.WasPressedThisFrame(GamepadButton.East) == true;
        if (key || pad) _workshop?.LeaveWorkshop();
    }
}
