using Platform.Cameras;

/// <summary>Sets the far clip plane of the virtual camera on this object.</summary>
public sealed class RigFarClipPlane : Behaviour
{
    internal float _farClipPlane = 1000f;

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public void UpdateFarClipPlane()
    {
        if (GetComponent<VirtualCamera>() is not { } vcam) return;
        var lens = vcam.Lens;
        lens.FarClipPlane = _farClipPlane;
        vcam.Lens = lens;
    }
}
