namespace Platform.Input;

/// <summary>The keyboard: key states and the text typed this frame.</summary>
public sealed class Keyboard : InputDevice
{
    private readonly ButtonStates _keys = new((int)Key.Count);
    private readonly List<char> _pendingText = new();
    private readonly List<char> _text = new();
    private bool _activity;

    public Keyboard(string name = "Keyboard") : base(name) { }

    /// <summary>The keyboard the game reads; null when none is attached.</summary>
    public static Keyboard? Current => InputSystem.Keyboard;

    public void SetKey(Key key, bool pressed)
    {
        _keys.Set((int)key, pressed);
        _activity = true;
    }

    /// <summary>Queues typed characters for text fields.</summary>
    public void TypeText(string text)
    {
        _pendingText.AddRange(text);
        _activity = true;
    }

    public bool IsPressed(Key key) => _keys.IsPressed((int)key);
    public bool WasPressedThisFrame(Key key) => _keys.WasPressed((int)key);
    public bool WasReleasedThisFrame(Key key) => _keys.WasReleased((int)key);
    public bool AnyKeyPressed => _keys.AnyPressed();

    /// <summary>Characters typed since the last frame.</summary>
    public IReadOnlyList<char> TextThisFrame => _text;

    internal override void Update(int frame)
    {
        _keys.Update();
        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();
        if (_activity) LastActivityFrame = frame;
        _activity = false;
    }

    public override void Reset()
    {
        _keys.Clear();
        _text.Clear();
        _pendingText.Clear();
    }
}
