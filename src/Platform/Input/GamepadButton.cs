namespace Platform.Input;

/// <summary>Gamepad buttons by position: South is the bottom face button.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Select, Start,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>Triggers as buttons: pressed beyond half travel.</summary>
    LeftTrigger, RightTrigger,
    Count,
}
