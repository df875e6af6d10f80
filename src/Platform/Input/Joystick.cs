/*
 * Setters write pending axes and button states, and Update, which InputSystem runs once a frame,
 * latches them for the readers. Activity noted by the setters stamps the frame number by which
 * InputSystem picks the current joystick.
 */
namespace Platform.Input;

/// <summary>A joystick or wheel without a gamepad mapping: numbered axes (-1..1) and buttons.</summary>
public sealed class Joystick : InputDevice
{
    private readonly float[] _pendingAxes;
    private readonly float[] _axes;
    private readonly ButtonStates _buttons;
    private bool _activity;

    public Joystick(string name = "Joystick", int axisCount = 8, int buttonCount = 32, int index = 0) : base(name)
    {
        _pendingAxes = new float[axisCount];
        _axes = new float[axisCount];
        _buttons = new ButtonStates(buttonCount);
        Index = index;
    }

    public static Joystick? Current => InputSystem.CurrentJoystick;

    public int Index { get; }
    public int AxisCount => _axes.Length;
    public int ButtonCount => _buttons.Count;

    public void SetAxis(int axis, float value)
    {
        if ((uint)axis >= (uint)_pendingAxes.Length) return;
        value = Math.Clamp(value, -1f, 1f);
        // Compared after clamping: with 1 already pending, a feed of 1.5 becomes 1 and does not
        // count as use.
        if (value != _pendingAxes[axis]) _activity = true;
        _pendingAxes[axis] = value;
    }

    public void SetButton(int button, bool pressed)
    {
        _buttons.Set(button, pressed);
        _activity = true;
    }

    public float GetAxis(int axis) => (uint)axis < (uint)_axes.Length ? _axes[axis] : 0f;
    public bool IsPressed(int button) => _buttons.IsPressed(button);
    public bool WasPressedThisFrame(int button) => _buttons.WasPressed(button);
    public bool WasReleasedThisFrame(int button) => _buttons.WasReleased(button);

    internal override void Update(int frame)
    {
        _buttons.Update();
        // Copied without clearing the source, so an axis left at 0.5 keeps reading 0.5 without
        // being fed again.
        Array.Copy(_pendingAxes, _axes, _axes.Length);
        if (_activity) LastActivityFrame = frame;
        _activity = false;
    }

    public override void Reset()
    {
        _buttons.Clear();
        // Clearing the pending axes alone would leave GetAxis returning the old values until the
        // next Update.
        Array.Clear(_pendingAxes);
        Array.Clear(_axes);
    }
}
