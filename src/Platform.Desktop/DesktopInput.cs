/*
 * Polls Raylib once per frame and passes what it finds to keyboard, mouse, gamepad and joystick
 * devices registered with InputSystem. Feed is the entry point: it handles keys, typed text and
 * the mouse, then the gamepad slots, then the GLFW joystick ids if their functions could be
 * resolved. Keys and buttons are compared with the state last fed and sent only on a change, while
 * positions, sticks, triggers and axes are set each frame. GLFW's mapping test decides whether a
 * device goes down the gamepad or the joystick path, so one device is not fed by both. Forget must
 * follow a release of the devices, or the remembered state no longer matches theirs.
 */
using System.Runtime.InteropServices;
using System.Text;
using Platform.Input;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibMouseButton = Raylib_cs.MouseButton;
using GamepadButton = Platform.Input.GamepadButton;
using MouseButton = Platform.Input.MouseButton;

namespace Platform.Desktop;

/// <summary>Copies the window's device state into the platform's input devices once per frame.</summary>
internal sealed unsafe class DesktopInput
{
    private const int RaylibGamepads = 4;

    /// <summary>
    /// The position in this table is also the index into the arrays of _padDown, which are sized
    /// from its length.
    /// </summary>
    private static readonly (GamepadButton button, RaylibButton raylib)[] s_gamepadButtons =
    [
        (GamepadButton.South, RaylibButton.RightFaceDown), (GamepadButton.East, RaylibButton.RightFaceRight),
        (GamepadButton.West, RaylibButton.RightFaceLeft), (GamepadButton.North, RaylibButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1), (GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
        (GamepadButton.Select, RaylibButton.MiddleLeft), (GamepadButton.Start, RaylibButton.MiddleRight),
        (GamepadButton.LeftStickPress, RaylibButton.LeftThumb), (GamepadButton.RightStickPress, RaylibButton.RightThumb),
        (GamepadButton.DpadUp, RaylibButton.LeftFaceUp), (GamepadButton.DpadDown, RaylibButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RaylibButton.LeftFaceLeft), (GamepadButton.DpadRight, RaylibButton.LeftFaceRight),
    ];

    private readonly Keyboard _keyboard;
    private readonly Mouse _mouse;
    /// <summary>
    /// A slot is null while no mapped gamepad occupies it; FeedGamepad adds and removes the device
    /// as that changes.
    /// </summary>
    private readonly Gamepad?[] _gamepads = new Gamepad?[RaylibGamepads];
    private readonly Joystick?[] _joysticks = new Joystick?[GlfwJoysticks.LastJoystick + 1];
    private readonly GlfwJoysticks? _glfw;
    private readonly StringBuilder _typed = new();
    // What was last fed, so that only changes reach the devices and count as activity.
    private readonly bool[] _keysDown = new bool[RaylibKeyMap.Keys.Length];
    /// <summary>
    /// Indexed by the numeric value of MouseButton, so a button with a value of 5 or more would
    /// need a longer array.
    /// </summary>
    private readonly bool[] _mouseDown = new bool[5];
    /// <summary>
    /// The inner arrays stay null until a device first appears in the slot, which is why Forget
    /// tests for null.
    /// </summary>
    private readonly bool[][] _padDown = new bool[RaylibGamepads][];
    private readonly bool[][] _stickDown = new bool[GlfwJoysticks.LastJoystick + 1][];

    public DesktopInput()
    {
        _keyboard = InputSystem.AddDevice(new Keyboard());
        _mouse = InputSystem.AddDevice(new Mouse());
        _glfw = GlfwJoysticks.TryLoad();
        if (_glfw is null) Log.Info("Joysticks without a gamepad mapping are not read on this platform.");
    }

    /// <summary>Feeds this frame's keys, text, mouse, gamepads and joysticks.</summary>
    public void Feed()
    {
        var keys = RaylibKeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i].raylib);
            // The assignment inside the argument records the state as it is sent, so the next
            // frame compares against it.
            if (down != _keysDown[i]) _keyboard.SetKey(keys[i].key, _keysDown[i] = down);
        }
        FeedText();

        _mouse.SetPosition(Raylib.GetMousePosition());
        FeedMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(RaylibMouseButton.Left));
        FeedMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(RaylibMouseButton.Right));
        FeedMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(RaylibMouseButton.Middle));
        // GLFW's fourth and fifth buttons are the side buttons that browsers call back and forward.
        FeedMouseButton(MouseButton.Back, Raylib.IsMouseButtonDown(RaylibMouseButton.Side) || Raylib.IsMouseButtonDown(RaylibMouseButton.Back));
        // Both codes are joined before the call. Two calls would share one remembered state, and a
        // released second code would undo the pressed first one within the same frame.
        FeedMouseButton(MouseButton.Forward, Raylib.IsMouseButtonDown(RaylibMouseButton.Extra) || Raylib.IsMouseButtonDown(RaylibMouseButton.Forward));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) _mouse.AddScroll(wheel);

        for (int i = 0; i < RaylibGamepads; i++) FeedGamepad(i);
        if (_glfw is not null)
            for (int id = 0; id <= GlfwJoysticks.LastJoystick; id++) FeedJoystick(id);
    }

    /// <summary>Forgets what was fed, after the devices were released (focus lost), so held controls are sent again.</summary>
    public void Forget()
    {
        // After clearing, a control still held reads true against false and is sent as pressed
        // again. One let go meanwhile reads false against false and sends nothing, which is right
        // only because the devices were already released.
        Array.Clear(_keysDown);
        Array.Clear(_mouseDown);
        foreach (var p in _padDown) if (p is not null) Array.Clear(p);
        foreach (var j in _stickDown) if (j is not null) Array.Clear(j);
    }

    private void FeedMouseButton(MouseButton button, bool down)
    {
        if (down == _mouseDown[(int)button]) return;
        _mouseDown[(int)button] = down;
        _mouse.SetButton(button, down);
    }

    private void FeedText()
    {
        _typed.Clear();
        // Each call takes one code point off Raylib's queue and returns 0 once it is empty, so the
        // loop collects everything typed since the last frame.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // skipped. A code point above 0xFFFF is appended as two chars.
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0) _keyboard.TypeText(_typed.ToString());
    }

    private void FeedGamepad(int index)
    {
        // Without a mapping GLFW reports nothing useful for the device; the joystick path reads it raw.
        bool mapped = Raylib.IsGamepadAvailable(index) && (_glfw is null || _glfw.IsGamepad(index));
        var pad = _gamepads[index];
        if (!mapped)
        {
            if (pad is not null)
            {
                InputSystem.RemoveDevice(pad);
                _gamepads[index] = null;
            }
            return;
        }
        if (pad is null)
        {
            var name = Marshal.PtrToStringUTF8((nint)Raylib.GetGamepadName(index)) ?? "Gamepad";
            pad = _gamepads[index] = InputSystem.AddDevice(new Gamepad(name, index));
            // The new array starts all false, so a button already held when the gamepad appears is
            // sent as pressed in this same frame.
            _padDown[index] = new bool[s_gamepadButtons.Length];
        }
        var down = _padDown[index];
        for (int b = 0; b < s_gamepadButtons.Length; b++)
        {
            bool now = Raylib.IsGamepadButtonDown(index, s_gamepadButtons[b].raylib);
            if (now != down[b]) pad.SetButton(s_gamepadButtons[b].button, down[b] = now);
        }
        pad.SetLeftStick(GamepadAxes.Stick(Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY)));
        pad.SetRightStick(GamepadAxes.Stick(Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightY)));
        pad.SetLeftTrigger(GamepadAxes.Trigger(Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftTrigger)));
        pad.SetRightTrigger(GamepadAxes.Trigger(Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightTrigger)));
    }

    private void FeedJoystick(int id)
    {
        // Feed calls this method only when _glfw is not null.
        var glfw = _glfw!;
        bool raw = glfw.IsPresent(id) && !glfw.IsGamepad(id);
        var stick = _joysticks[id];
        if (!raw)
        {
            if (stick is not null)
            {
                InputSystem.RemoveDevice(stick);
                _joysticks[id] = null;
            }
            return;
        }
        var axes = glfw.Axes(id);
        var buttons = glfw.Buttons(id);
        // A device is replaced only when the joystick reports more axes or buttons than it was
        // made with. Shorter or empty spans, as when the joystick vanishes between calls, keep the
        // existing device.
        if (stick is null || stick.AxisCount < axes.Length || stick.ButtonCount < buttons.Length)
        {
            if (stick is not null) InputSystem.RemoveDevice(stick);
            // Counts are raised to at least 1: a joystick with no axes and 12 buttons becomes a
            // device with 1 axis and 12 buttons.
            stick = _joysticks[id] = InputSystem.AddDevice(new Joystick(glfw.Name(id), Math.Max(1, axes.Length), Math.Max(1, buttons.Length), id));
            _stickDown[id] = new bool[stick.ButtonCount];
        }
        for (int a = 0; a < axes.Length; a++) stick.SetAxis(a, axes[a]);
        var down = _stickDown[id];
        for (int b = 0; b < buttons.Length; b++)
        {
            bool now = buttons[b] != 0;
            if (now != down[b]) stick.SetButton(b, down[b] = now);
        }
    }
}
