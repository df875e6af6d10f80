/*
 * Awake finds the transposer through the camera that RigHelper looks up, and each offset is
 * written to it. An offset set before Awake, or when none was found, is dropped without a message.
 */
using Platform.Cameras;

/// <summary>Sets the follow offset of the virtual camera on this object.</summary>
public sealed class RigOffset : RigHelper
{
    internal CameraTransposer? _transposer;

    public Vector3 Offset
    {
        set => UpdateOffset(value);
    }

    protected internal override void Awake()
    {
        _transposer = VirtualCamera?.GetCameraComponent<CameraTransposer>();
        if (_transposer is null)
            Log.Error($"No follow component on the virtual camera of '{GameObject.Name}': the offset will not work without one.", this);
    }

    public void UpdateOffset(Vector3 offset)
    {
        if (_transposer is not null) _transposer.FollowOffset = offset;
    }
}
