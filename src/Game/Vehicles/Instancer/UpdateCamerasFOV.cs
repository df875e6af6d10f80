using Platform.Cameras;

namespace Quillmar.Vehicles.Instancer;

/// <summary>Widens (or narrows) the lenses of the active virtual cameras a car carries; each call adds again.</summary>
public sealed class UpdateCamerasFOV : Behaviour
{
    internal float _offset;

    public void UpdateFOV(GameObject car)
    {
        if (car is null) return;
        foreach (var camera in car.GetComponentsInChildren<VirtualCamera>())
        {
            if (!camera.IsActiveAndEnabled) continue;
            var lens = camera.Lens;
            lens.FieldOfView += _offset;
            camera.Lens = lens;
        }
    }
}
