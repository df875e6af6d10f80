/*
 * Buffers what the setters feed in pending fields and publishes it in Update, so readers see the
 * same sticks, triggers and buttons until the next Update. ButtonStates does the same for buttons
 * and derives the pressed and released edges from two successive updates. The setters also note
 * activity, which Update turns into the frame number of the last use.
 */
namespace Platform.Input;

/// <summary>A gamepad with the common layout: sticks -1..1 (y up), triggers 0..1, face, shoulder and d-pad buttons.</summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// Sized by the enum's Count value; ButtonStates ignores indices outside that range.
    /// </summary>
    private readonly ButtonStates _buttons = new((int)GamepadButton.Count);
    private Vector2 _pendingLeft, _pendingRight;
    private float _pendingLeftTrigger, _pendingRightTrigger;
    private bool _activity;

    public Gamepad(string name = "Gamepad", int index = 0) : base(name) => Index = index;

    /// <summary>The most recently used gamepad, or null.</summary>
    public static Gamepad? Current => InputSystem.CurrentGamepad;

    public int Index { get; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    public float LeftTrigger { get; private set; }
    public float RightTrigger { get; private set; }

    public void SetLeftStick(Vector2 v) { if (v != _pendingLeft) _activity = true; _pendingLeft = Clamp(v); }
    public void SetRightStick(Vector2 v) { if (v != _pendingRight) _activity = true; _pendingRight = Clamp(v); }

    /// <summary>Trigger travel 0..1.</summary>
    public void SetLeftTrigger(float v) { if (v != _pendingLeftTrigger) _activity = true; _pendingLeftTrigger = Math.Clamp(v, 0f, 1f); }
    public void SetRightTrigger(float v) { if (v != _pendingRightTrigger) _activity = true; _pendingRightTrigger = Math.Clamp(v, 0f, 1f); }

    public void SetButton(GamepadButton button, bool pressed)
    {
        // A press and release both fed before the next Update still show as pressed for one frame.
        _buttons.Set((int)button, pressed);
        _activity = true;
    }

    public bool IsPressed(GamepadButton b) => _buttons.IsPressed((int)b);
    public bool WasPressedThisFrame(GamepadButton b) => _buttons.WasPressed((int)b);
    public bool WasReleasedThisFrame(GamepadButton b) => _buttons.WasReleased((int)b);

    /// <summary>
    /// Limits each axis on its own, so a diagonal (1, 1) is kept with a length of about 1.41.
    /// </summary>
    private static Vector2 Clamp(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    internal override void Update(int frame)
    {
        // Triggers double as buttons, pressed only above half travel: 0.5 is up, 0.51 is down.
        // This must precede the buttons' Update, or the button would lag its trigger value by a
        // frame.
        _buttons.Set((int)GamepadButton.LeftTrigger, _pendingLeftTrigger > 0.5f);
        _buttons.Set((int)GamepadButton.RightTrigger, _pendingRightTrigger > 0.5f);
        _buttons.Update();
        LeftStick = _pendingLeft;
        RightStick = _pendingRight;
        LeftTrigger = _pendingLeftTrigger;
        RightTrigger = _pendingRightTrigger;
        if (_activity) LastActivityFrame = frame;
        _activity = false;
    }

    public override void Reset()
    {
        // Pending and published values are both cleared; otherwise the next Update would bring the
        // old input back. The previous button flags go too, so a held button gives no release
        // edge.
        _buttons.Clear();
        _pendingLeft = _pendingRight = Vector2.Zero;
        _pendingLeftTrigger = _pendingRightTrigger = 0f;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }
}
