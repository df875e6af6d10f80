using Platform.Cameras;

/// <summary>Base of the setters that act on the virtual camera on their object.</summary>
public abstract class RigHelper : Behaviour
{
    internal VirtualCamera? _virtualCamera;

    /// <summary>The virtual camera on this object, looked up once.</summary>
    public VirtualCamera? VirtualCamera => _virtualCamera ??= GetComponent<VirtualCamera>();
}
