/// <summary>Sets the field of view of the virtual camera on this object.</summary>
public sealed class RigFOV : RigHelper
{
    public float FOV
    {
        set => UpdateFOV(value);
    }

    public void UpdateFOV(float fov)
    {
        if (VirtualCamera is not { } vcam) return;
        var lens = vcam.Lens;
        lens.FieldOfView = fov;
        vcam.Lens = lens;
    }
}
