/*
 * Collects motion, scroll and button feeds between frames; Update then turns them into this
 * frame's Position, Delta and Scroll. Position persists until fed again, while scroll is a sum
 * that starts over each frame.
 */
namespace Platform.Input;

/// <summary>The mouse: position in screen pixels (origin top left, y down), motion, scroll and buttons.</summary>
public sealed class Mouse : InputDevice
{
    private readonly ButtonStates _buttons = new(5);
    private Vector2 _pendingPosition;
    private Vector2 _pendingScroll;
    private Vector2 _lastPosition;
    private bool _activity;

    public Mouse(string name = "Mouse") : base(name) { }

    public static Mouse? Current => InputSystem.Mouse;

    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    /// <summary>Scroll this frame; one notch is 1.</summary>
    public Vector2 Scroll { get; private set; }

    public void SetPosition(Vector2 position)
    {
        if (position != _pendingPosition) _activity = true;
        _pendingPosition = position;
    }

    public void AddScroll(Vector2 scroll)
    {
        // Summed because several events can arrive in one frame: two notches of 1 read as 2.
        // Opposite notches cancel to 0 yet still count as activity.
        _pendingScroll += scroll;
        if (scroll != Vector2.Zero) _activity = true;
    }

    public void SetButton(MouseButton button, bool pressed)
    {
        _buttons.Set((int)button, pressed);
        _activity = true;
    }

    public bool IsPressed(MouseButton b) => _buttons.IsPressed((int)b);
    public bool WasPressedThisFrame(MouseButton b) => _buttons.WasPressed((int)b);
    public bool WasReleasedThisFrame(MouseButton b) => _buttons.WasReleased((int)b);

    internal override void Update(int frame)
    {
        _buttons.Update();
        // Must be read before Position is overwritten, or Delta would be zero. Feeds of x = 14
        // then 12 after a latched 10 give a Delta of 2.
        _lastPosition = Position;
        Position = _pendingPosition;
        Delta = Position - _lastPosition;
        Scroll = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        if (_activity) LastActivityFrame = frame;
        _activity = false;
    }

    public override void Reset()
    {
        _buttons.Clear();
        // Position and its pending value stay, so the reset itself causes no jump in the next
        // Delta.
        Delta = Vector2.Zero;
        Scroll = Vector2.Zero;
        _pendingScroll = Vector2.Zero;
    }
}
