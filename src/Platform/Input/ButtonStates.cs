namespace Platform.Input;

/// <summary>Pressed flags of a device's buttons as fed, as of this frame and as of the last frame.</summary>
internal sealed class ButtonStates(int count)
{
    private readonly bool[] _pending = new bool[count];
    private readonly bool[] _current = new bool[count];
    private readonly bool[] _previous = new bool[count];
    // A press and release between two frames still counts as pressed for that frame.
    private readonly bool[] _pressedSince = new bool[count];

    public int Count => _current.Length;

    public void Set(int index, bool pressed)
    {
        if ((uint)index >= (uint)_pending.Length) return;
        _pending[index] = pressed;
        if (pressed) _pressedSince[index] = true;
    }

    public void Update()
    {
        Array.Copy(_current, _previous, _current.Length);
        for (int i = 0; i < _current.Length; i++)
        {
            _current[i] = _pending[i] || _pressedSince[i];
            _pressedSince[i] = false;
        }
    }

    public bool IsPressed(int i) => (uint)i < (uint)_current.Length && _current[i];
    public bool WasPressed(int i) => (uint)i < (uint)_current.Length && _current[i] && !_previous[i];
    public bool WasReleased(int i) => (uint)i < (uint)_current.Length && !_current[i] && _previous[i];
    public bool AnyPressed() => Array.IndexOf(_current, true) >= 0;

    public void Clear()
    {
        Array.Clear(_pending);
        Array.Clear(_current);
        Array.Clear(_previous);
        Array.Clear(_pressedSince);
    }
}
