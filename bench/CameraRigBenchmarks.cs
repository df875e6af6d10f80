/*
 * Measures the brain's ManualUpdate on a rig built once per benchmark. Setup builds a car coasting
 * at 20 m/s, its chase rig and a trackside camera, then runs the world for half a second so the
 * measured calls start from a running rig. The benchmarks step only the brain, not the world. Both
 * return the final camera position, so the work has a used result.
 */
using BenchmarkDotNet.Attributes;
using Platform.Cameras;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>Cost of one camera-rig update: the car's chase camera with every driving extension, alone and blending from the trackside camera.</summary>
[MemoryDiagnoser]
public class CameraRigBenchmarks
{
    private TestWorld _world = null!;
    private CameraBrain _brain = null!;
    private VehicleCameraRig _rig = null!;
    private VirtualCamera _trackside = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Screen.SetSize(1280, 720);
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.3f, 4.5f);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _rig = VehicleCameraRig.Build(car, main);
        var spots = new List<Vector3>();
        // Alternates sides every 50 m: spot 0 is at x = -9, z = 0, spot 1 at x = 9, z = 50, and
        // the last at z = 1150.
        for (int i = 0; i < 24; i++) spots.Add(new Vector3(i % 2 == 0 ? -9f : 9f, 4f, i * 50f));
        _trackside = TracksideCameras.Build(car.Transform, spots, new Vector3(0f, 4f, -20f));
        _rig.Add(_trackside);
        _brain = _rig.Brain;
        _world.Run(0.5f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The chase camera live on its own.</summary>
    [Benchmark]
    public Vector3 ChaseCameraUpdate()
    {
        _brain.ManualUpdate(1f / 60f);
        return _brain.OutputState.FinalPosition;
    }

    /// <summary>Mid-blend from the trackside camera to the chase camera: both update.</summary>
    [Benchmark]
    public Vector3 BlendFromTrackside()
    {
        // Switching away and back restarts the blend on each call, so this mean covers two brain
        // updates, not one.
        _rig.Switcher.SwitchCamera(4);
        _brain.ManualUpdate(1f / 60f);
        _rig.Switcher.SwitchCamera(0);
        _brain.ManualUpdate(1f / 60f);
        return _brain.OutputState.FinalPosition;
    }
}
