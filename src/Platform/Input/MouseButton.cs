/*
 * Numbers the mouse buttons contiguously from 0, Forward before Back, without a Count member.
 */
namespace Platform.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Forward = 3,
    Back = 4,
}
