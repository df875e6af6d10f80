using Platform.Physics;
using Platform.Rendering;

/// <summary>Keeps an object where the camera's line of sight meets the globe: the reference point for city labels.</summary>
public sealed class BSPTreeCameraOcclusionObjectControl : Behaviour
{
    internal Transform? OcclusionObject;
    internal Camera? cam;

    protected internal override void Start() => cam = GetComponent<Camera>();

    protected internal override void Update()
    {
        if (cam is null || OcclusionObject is null) return;
        if (Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, out var hit, cam.FarClipPlane, LayerMask.Everything))
            OcclusionObject.Position = hit.Point;
    }
}
