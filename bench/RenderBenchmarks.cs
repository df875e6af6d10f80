using BenchmarkDotNet.Attributes;
using Platform.Desktop;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Bench;

/// <summary>
/// Cost of gathering a frame: 1,000 mesh renderers (two materials, some off-screen) seen by one camera, drawn by the null backend;
/// and whole window frames at 1280 × 720 with 1, 50 and 200 lit traffic cars (needs a display, e.g. Xvfb).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private TestWorld _world = null!;
    private readonly NullRenderBackend _backend = new();
    private EngineLoop? _loop;
    private DesktopHost? _host;

    /// <summary>Cars in the window benchmark.</summary>
    [Params(1, 50, 200)]
    public int Cars { get; set; }

    [GlobalSetup(Target = nameof(BuildAndRenderFrame))]
    public void Setup()
    {
        _world = new TestWorld();
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = _backend;
        var mesh = Mesh.CreateCube(1f);
        var red = new Material("Standard") { Color = Color.red };
        var glass = new Material("Unlit") { Color = new Color(1f, 1f, 1f, 0.5f), Transparent = true };
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0f, 20f, -60f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("r" + i);
            go.Transform.Position = new Vector3(i % 40 * 2f - 40f, 0f, i / 40 * 2f);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = i % 10 == 0 ? glass : red;
        }
        // Grow the frame's buffers once, as the first real frame does.
        RenderSystem.Render();
    }

    [GlobalCleanup(Target = nameof(BuildAndRenderFrame))]
    public void Cleanup() => _world.Dispose();

    /// <summary>Culling, sorting and hand-over of one frame.</summary>
    [Benchmark]
    public int BuildAndRenderFrame()
    {
        RenderSystem.Render();
        return _backend.LastDrawCount;
    }

    [GlobalSetup(Target = nameof(DrawCarsInWindow))]
    public void SetupWindow()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        _host = new DesktopHost(new DesktopHostOptions { VSync = false, Resizable = false });
        if (!_host.Open(_loop)) throw new InvalidOperationException("No window: run the window benchmark under a display (xvfb-run).");
        RenderSettings.AmbientLight = new Color(0.05f, 0.06f, 0.09f, 1f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(400f, 400f, 8);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Color = new Color(0.2f, 0.2f, 0.21f, 1f) };
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Cars));
        for (int i = 0; i < Cars; i++)
        {
            var position = new Vector3((i % columns - columns / 2) * 3f, 0.75f, i / columns * 6f);
            var car = SimpleTrafficCar.Build("car" + i, position, Quaternion.Identity, Color.HSVToRGB(i * 0.13f % 1f, 0.7f, 0.8f));
            // Parked and quiet: this measures drawing, not the tyre solver or horn triggers overlapping in a packed grid.
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            car.GetComponentInChildren<AutoHorn>()!.GameObject.SetActive(false);
            foreach (var lamp in car.GetComponentsInChildren<ILightModule>())
                lamp.IsOn = lamp.Type is LightTypes.LowBeam or LightTypes.Brake;
        }
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 12f + columns, -12f - columns);
        camera.Transform.LookAt(new Vector3(0f, 0f, columns * 2f));
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.02f, 0.025f, 0.05f, 1f);
        for (int i = 0; i < 30; i++) _host.Frame(_loop);
    }

    [GlobalCleanup(Target = nameof(DrawCarsInWindow))]
    public void CleanupWindow()
    {
        var backend = _host?.Backend;
        // The draw-call count goes to the log beside the timings: with instancing it must not grow with the cars.
        Console.WriteLine($"// DrawCalls for {Cars} cars: {backend?.DrawCalls} (frame draws gathered: {RenderSystem.Renderers.Count} renderers)");
        _loop?.Shutdown();
        _host?.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>One whole window frame: loop step, lamp modules, gathering, instanced drawing and the buffer swap.</summary>
    [Benchmark]
    public int DrawCarsInWindow()
    {
        _host!.Frame(_loop!);
        return _host.Backend!.DrawCalls;
    }
}
