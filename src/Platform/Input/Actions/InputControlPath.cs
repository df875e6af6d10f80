/*
 * Turns the text of a control path into a small value that can be read from a device again and
 * again without touching the text. TryParse splits the path, TryControl resolves the control name
 * through the name tables, and TryPart resolves an optional part such as "x". The constructor then
 * packs the four results into one key and gets a shared reading slot for it from ControlReadings.
 * TryRead uses the same fields to pick the device property, and cuts the requested part out of it.
 * The name tables are filled when the type is initialised and only read afterwards.
 */
using System.Globalization;

namespace Platform.Input.Actions;

/// <summary>
/// A parsed control path such as "&lt;Keyboard&gt;/w" or "&lt;Gamepad&gt;/leftStick/x", read from any device of its layout.
/// Every control reads as a 2-vector; one-dimensional controls carry their value in X.
/// </summary>
internal readonly struct InputControlPath
{
    /// <summary>
    /// The constructor shifts this value to bit 28 of the slot key.
    /// </summary>
    internal enum Layout : byte { Keyboard, Mouse, Gamepad, Joystick }

    /// <summary>
    /// Has five bits in the slot key, room for values 0 to 31. A new kind needs a name in
    /// TryControl and a case in TryRead, and a place in IsVectorKind if it gives two numbers.
    /// </summary>
    internal enum Kind : byte
    {
        Key, MouseButton, MousePosition, MouseDelta, MouseScroll,
        GamepadButton, LeftStick, RightStick, LeftTrigger, RightTrigger, Dpad,
        JoystickButton, JoystickAxis, JoystickStick,
    }

    /// <summary>
    /// Whole is the default and also TryPart's sign for "no such part". The values have three bits
    /// in the slot key, so they must stay within 0 to 7.
    /// </summary>
    internal enum Part : byte { Whole, X, Y, Left, Right, Up, Down }

    /// <summary>
    /// Built from the Key enum itself, so a key added there can be bound without editing a table
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Key> s_keys = BuildKeyNames();

    /// <summary>
    /// TryControl stores the enum value as the index, and TryRead casts it back to MouseButton.
    /// </summary>
    private static readonly Dictionary<string, MouseButton> s_mouseButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = MouseButton.Left,
        ["rightButton"] = MouseButton.Right,
        ["middleButton"] = MouseButton.Middle,
        ["forwardButton"] = MouseButton.Forward,
        ["backButton"] = MouseButton.Back,
    };

    /// <summary>
    /// Holds only controls read as pressed or not. Sticks, triggers and the d-pad have kinds of
    /// their own, which TryControl tries after this table, so "leftStickPress" is a button while
    /// "leftStick" is a vector.
    /// </summary>
    private static readonly Dictionary<string, GamepadButton> s_gamepadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = GamepadButton.South,
        ["buttonEast"] = GamepadButton.East,
        ["buttonWest"] = GamepadButton.West,
        ["buttonNorth"] = GamepadButton.North,
        ["leftShoulder"] = GamepadButton.LeftShoulder,
        ["rightShoulder"] = GamepadButton.RightShoulder,
        ["select"] = GamepadButton.Select,
        ["start"] = GamepadButton.Start,
        ["leftStickPress"] = GamepadButton.LeftStickPress,
        ["rightStickPress"] = GamepadButton.RightStickPress,
    };

    // Named joystick axes in the order a HID joystick reports them.
    private static readonly string[] s_joystickAxes = ["x", "y", "z", "rx", "ry", "rz"];

    /// <summary>
    /// Reached only through TryParse, so the four values have been checked against each other by
    /// then.
    /// </summary>
    private InputControlPath(Layout layout, Kind kind, int index, Part part)
    {
        DeviceLayout = layout;
        ControlKind = kind;
        Index = index;
        ControlPart = part;
        // The key has the layout from bit 28, the kind from bit 23, the part from bit 20 and the
        // index in the low 20 bits. For the x part of a gamepad's left stick that is 2, 6, 1 and
        // 0, giving 0x23100000. Paths that differ only in case, or in two names for one control
        // such as "trigger" and "button1", get the same key.
        Slot = ControlReadings.SlotFor(((int)layout << 28) | ((int)kind << 23) | ((int)part << 20) | (index & 0xFFFFF));
    }

    /// <summary>Where this control's reading is shared within an input update; 0 for a path never parsed.</summary>
    public int Slot { get; }

    public Layout DeviceLayout { get; }
    public Kind ControlKind { get; }
    /// <summary>Key, button or axis number, depending on the kind.</summary>
    public int Index { get; }
    /// <summary>
    /// Whole for every key, button, trigger and axis, since TryParse accepts a part only on a
    /// vector kind.
    /// </summary>
    public Part ControlPart { get; }

    /// <summary>True when the control gives a 2-vector (a stick, the d-pad, a mouse position) rather than one number.</summary>
    public bool IsVector => ControlPart == Part.Whole && IsVectorKind(ControlKind);

    /// <summary>
    /// Decides both whether a path may name a part and whether IsVector can be true. The kinds
    /// listed here are the ones for which TryRead fills whole instead of returning at once.
    /// </summary>
    private static bool IsVectorKind(Kind kind) => kind is Kind.MousePosition or Kind.MouseDelta or Kind.MouseScroll
        or Kind.LeftStick or Kind.RightStick or Kind.Dpad or Kind.JoystickStick;

    /// <summary>Parses "&lt;Layout&gt;/control[/part]"; error says what was wrong when it returns false.</summary>
    public static bool TryParse(string path, out InputControlPath result, out string error)
    {
        // After a failure the result is the default value, whose fields look like keyboard key 0,
        // so the caller has to go by the return value.
        result = default;
        error = "";
        var text = path.Trim();
        int close = text.IndexOf('>');
        // The length test comes before the character test, so "<Keyboard>" alone is refused
        // without reading past its end. In "<Gamepad>/leftStick/x" the bracket closes at 8, the
        // slash is at 9 and the control name starts at 10.
        if (!text.StartsWith('<') || close < 0 || close + 1 >= text.Length || text[close + 1] != '/')
        {
            error = $"control path '{path}' is not of the form <Device>/control";
            return false;
        }
        var layoutName = text[1..close];
        var segments = text[(close + 2)..].Split('/');
        // "<Keyboard>/" passes the test above and is stopped here, because splitting the empty
        // rest gives one empty segment.
        if (segments.Length > 2 || segments[0].Length == 0)
        {
            error = $"control path '{path}' names no control or too many parts";
            return false;
        }
        Layout layout;
        if (layoutName.Equals("Keyboard", StringComparison.OrdinalIgnoreCase)) layout = Layout.Keyboard;
        else if (layoutName.Equals("Mouse", StringComparison.OrdinalIgnoreCase)) layout = Layout.Mouse;
        else if (layoutName.Equals("Gamepad", StringComparison.OrdinalIgnoreCase)) layout = Layout.Gamepad;
        else if (layoutName.Equals("Joystick", StringComparison.OrdinalIgnoreCase)) layout = Layout.Joystick;
        else
        {
            error = $"control path '{path}' names an unknown device '{layoutName}'";
            return false;
        }

        if (!TryControl(layout, segments[0], out var kind, out int index))
        {
            error = $"control path '{path}' names an unknown control '{segments[0]}'";
            return false;
        }
        var part = Part.Whole;
        if (segments.Length == 2)
        {
            // A part of a one-number control, such as "buttonSouth/x", is refused with the same
            // message as a misspelt part.
            if (!IsVectorKind(kind) || !TryPart(segments[1], out part))
            {
                error = $"control path '{path}' names an unknown part '{segments[1]}'";
                return false;
            }
        }
        result = new InputControlPath(layout, kind, index, part);
        return true;
    }

    /// <summary>
    /// Finds the kind and index for a control name, ignoring case. The index stays 0 for controls
    /// that exist once per device, such as a stick. When it returns false, kind may already be set
    /// and means nothing.
    /// </summary>
    private static bool TryControl(Layout layout, string name, out Kind kind, out int index)
    {
        kind = default;
        index = 0;
        switch (layout)
        {
            case Layout.Keyboard:
                kind = Kind.Key;
                if (s_keys.TryGetValue(name, out var key)) { index = (int)key; return true; }
                return false;
            case Layout.Mouse:
                if (s_mouseButtons.TryGetValue(name, out var mb)) { kind = Kind.MouseButton; index = (int)mb; return true; }
                if (Is(name, "position")) { kind = Kind.MousePosition; return true; }
                if (Is(name, "delta")) { kind = Kind.MouseDelta; return true; }
                if (Is(name, "scroll")) { kind = Kind.MouseScroll; return true; }
                return false;
            case Layout.Gamepad:
                if (s_gamepadButtons.TryGetValue(name, out var gb)) { kind = Kind.GamepadButton; index = (int)gb; return true; }
                if (Is(name, "leftStick")) { kind = Kind.LeftStick; return true; }
                if (Is(name, "rightStick")) { kind = Kind.RightStick; return true; }
                if (Is(name, "leftTrigger")) { kind = Kind.LeftTrigger; return true; }
                if (Is(name, "rightTrigger")) { kind = Kind.RightTrigger; return true; }
                if (Is(name, "dpad")) { kind = Kind.Dpad; return true; }
                return false;
            default:
                if (Is(name, "stick")) { kind = Kind.JoystickStick; return true; }
                // The trigger is the first button; "button2" is the second, as joysticks label them.
                if (Is(name, "trigger")) { kind = Kind.JoystickButton; return true; }
                // "button1" gives index 0, the same control as "trigger". "button0" fails the
                // range test, matches nothing further down and is refused.
                if (TryNumbered(name, "button", out int button) && button >= 1) { kind = Kind.JoystickButton; index = button - 1; return true; }
                // The place in the list is the axis number, so "rx" is axis 3 and "x" is the same
                // control as "axis0". Reordering the list would change which axis a path reads.
                int named = Array.FindIndex(s_joystickAxes, a => Is(name, a));
                if (named >= 0) { kind = Kind.JoystickAxis; index = named; return true; }
                // "axisN" is the device's axis N, counted from 0 like Joystick.GetAxis.
                if (TryNumbered(name, "axis", out int axis)) { kind = Kind.JoystickAxis; index = axis; return true; }
                return false;
        }
    }

    private static bool TryPart(string name, out Part part)
    {
        part = Part.Whole;
        if (Is(name, "x")) part = Part.X;
        else if (Is(name, "y")) part = Part.Y;
        else if (Is(name, "left")) part = Part.Left;
        else if (Is(name, "right")) part = Part.Right;
        else if (Is(name, "up")) part = Part.Up;
        else if (Is(name, "down")) part = Part.Down;
        // A name that matched nothing has left the part at Whole, which is how failure is told
        // apart.
        return part != Part.Whole;
    }

    private static bool Is(string a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the number after a prefix, as in "axis12". NumberStyles.None allows digits only, so
    /// "axis-1" and "axis 1" fail and the result is never negative; a number too large for an int
    /// fails as well.
    /// </summary>
    private static bool TryNumbered(string name, string prefix, out int number)
    {
        number = 0;
        return name.Length > prefix.Length
            && name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private static Dictionary<string, Key> BuildKeyNames()
    {
        // Lookups ignore case, so they do not depend on the lowered first letter of the names
        // stored below.
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            // None and Count are members of the enum but not keys, so they must not become
            // bindable names.
            if (key is Key.None or Key.Count) continue;
            var name = key.ToString();
            // Digit keys go by their digit ("<Keyboard>/1"); the long name works too.
            if (name.StartsWith("Digit", StringComparison.Ordinal)) names[name[5..]] = key;
            // Digit1 ends up under both "1" and "digit1". Assigning through the indexer lets a
            // repeated name overwrite its entry, where Add would throw.
            names[char.ToLowerInvariant(name[0]) + name[1..]] = key;
        }
        return names;
    }

    /// <summary>Reads the control from device; false when the device is not of this path's layout.</summary>
    public bool TryRead(InputDevice device, out Vector2 value)
    {
        // Stays zero when the device is of another layout, so only the return value tells that
        // apart from a control at rest.
        value = default;
        // Filled by the vector kinds only, which leave the switch with break and go on to the part
        // selection at the end. One-number kinds set value and return directly.
        Vector2 whole;
        switch (DeviceLayout)
        {
            case Layout.Keyboard:
                if (device is not Keyboard keyboard) return false;
                // A pressed key or button reads as 1 and a released one as 0, in X.
                value = new Vector2(keyboard.IsPressed((Key)Index) ? 1f : 0f, 0f);
                return true;
            case Layout.Mouse:
                if (device is not Mouse mouse) return false;
                switch (ControlKind)
                {
                    case Kind.MouseButton: value = new Vector2(mouse.IsPressed((MouseButton)Index) ? 1f : 0f, 0f); return true;
                    case Kind.MousePosition: whole = mouse.Position; break;
                    case Kind.MouseDelta: whole = mouse.Delta; break;
                    // The default arm stands for the one kind left over in this layout, here the
                    // scroll. A new mouse kind without its own case would be read as scroll.
                    default: whole = mouse.Scroll; break;
                }
                break;
            case Layout.Gamepad:
                if (device is not Gamepad pad) return false;
                switch (ControlKind)
                {
                    case Kind.GamepadButton: value = new Vector2(pad.IsPressed((GamepadButton)Index) ? 1f : 0f, 0f); return true;
                    case Kind.LeftTrigger: value = new Vector2(pad.LeftTrigger, 0f); return true;
                    case Kind.RightTrigger: value = new Vector2(pad.RightTrigger, 0f); return true;
                    case Kind.LeftStick: whole = pad.LeftStick; break;
                    case Kind.RightStick: whole = pad.RightStick; break;
                    default:
                        // Opposite directions cancel, so left and right together give 0. Up with
                        // right gives (1, 1), which is not scaled to length 1.
                        whole = new Vector2(
                            (pad.IsPressed(GamepadButton.DpadRight) ? 1f : 0f) - (pad.IsPressed(GamepadButton.DpadLeft) ? 1f : 0f),
                            (pad.IsPressed(GamepadButton.DpadUp) ? 1f : 0f) - (pad.IsPressed(GamepadButton.DpadDown) ? 1f : 0f));
                        break;
                }
                break;
            default:
                if (device is not Joystick stick) return false;
                switch (ControlKind)
                {
                    case Kind.JoystickButton: value = new Vector2(stick.IsPressed(Index) ? 1f : 0f, 0f); return true;
                    case Kind.JoystickAxis: value = new Vector2(stick.GetAxis(Index), 0f); return true;
                    // Axes 0 and 1 as the device reports them.
                    default: whole = new Vector2(stick.GetAxis(0), stick.GetAxis(1)); break;
                }
                break;
        }
        // A part always lands in X, even when it comes from Y. The four directions are half axes
        // that never go below 0: with whole at (-0.6, 0.3), x gives -0.6, left 0.6, right 0, up
        // 0.3 and down 0.
        value = ControlPart switch
        {
            Part.Whole => whole,
            Part.X => new Vector2(whole.X, 0f),
            Part.Y => new Vector2(whole.Y, 0f),
            Part.Left => new Vector2(MathF.Max(-whole.X, 0f), 0f),
            Part.Right => new Vector2(MathF.Max(whole.X, 0f), 0f),
            Part.Up => new Vector2(MathF.Max(whole.Y, 0f), 0f),
            _ => new Vector2(MathF.Max(-whole.Y, 0f), 0f),
        };
        return true;
    }
}
