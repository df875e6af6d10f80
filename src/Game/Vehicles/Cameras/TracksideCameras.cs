using System.Globalization;
using Platform.Cameras;

namespace Quillmar.Vehicles;

/// <summary>Trackside spots and the one virtual camera that hops between them following a car, zooming to keep it one size on screen.</summary>
public static class TracksideCameras
{
    /// <summary>
    /// Lays a spot at each point and a trackside camera (home at <paramref name="home"/>, hidden at priority 0) that looks at
    /// <paramref name="car"/>. Returns the camera; add it to the car's rig to reach it with the camera button.
    /// </summary>
    public static VirtualCamera Build(Transform car, IReadOnlyList<Vector3> spots, Vector3 home, string tag = "Circuit")
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(spots);
        using var batch = WakeBatch.Begin();
        var root = new GameObject("Circuit Cameras");
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = new GameObject(string.Format(CultureInfo.CurrentCulture, "Circuit Camera {0:N0}", i));
            spot.Transform.SetParent(root.Transform, false);
            spot.Transform.Position = spots[i];
            spot.AddComponent<CameraLocation>().Tag = tag;
        }

        var go = new GameObject("Trackside Camera");
        go.Transform.Position = home;
        go.AddComponent<CameraComposer>();
        var camera = go.AddComponent<VirtualCamera>();
        camera.LookAt = car;
        camera.Priority = VehicleCameraRig.IdlePriority;
        camera.Lens = new LensSettings(40f, 0.5f, 1000f);
        go.AddComponent<CircuitCamera>()._tag = tag;
        var size = go.AddComponent<ConstantTargetSizeExtension>();
        size.ScreenHeightFraction = 0.12f;
        size._fovLimits = (8, 70);
        return camera;
    }
}
