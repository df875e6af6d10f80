namespace Platform.Input;

/// <summary>A device whose state is fed by the desktop host or by a test and latched once per frame.</summary>
public abstract class InputDevice(string name)
{
    public string Name { get; } = name;

    /// <summary>Frame of the last change fed to the device; the most recently used device wins ties.</summary>
    public int LastActivityFrame { get; protected set; }

    /// <summary>Latches the fed state as this frame's state.</summary>
    internal abstract void Update(int frame);

    /// <summary>Releases every control (focus lost, device removed).</summary>
    public abstract void Reset();
}
