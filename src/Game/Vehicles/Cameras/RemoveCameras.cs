using Platform.Cameras;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Strips a scene object of its cameras (a car shown in a menu must not bring its driving cameras along).</summary>
public sealed class RemoveCameras : Behaviour
{
    /// <summary>Destroys the objects of all active virtual cameras under <paramref name="go"/> (itself included), then of all active cameras.</summary>
    public void Remove(GameObject go)
    {
        if (!Object.Exists(go)) return;
        foreach (var vc in go.GetComponentsInChildren<VirtualCameraBase>()) Object.Destroy(vc.GameObject);
        foreach (var camera in go.GetComponentsInChildren<Camera>()) Object.Destroy(camera.GameObject);
    }
}
