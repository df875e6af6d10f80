namespace Platform.Input.Actions;

/// <summary>A set of actions that can be enabled, disabled, masked and limited to some devices as one.</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>Only bindings matching this mask are read; null reads every binding.</summary>
    InputBinding? BindingMask { get; set; }

    /// <summary>Only these devices are read; null reads every attached device.</summary>
    IReadOnlyList<InputDevice>? Devices { get; set; }

    IReadOnlyList<InputControlScheme> ControlSchemes { get; }

    bool Contains(InputAction action);

    void Enable();

    void Disable();
}
