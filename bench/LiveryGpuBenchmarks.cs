using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform.Desktop;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Cars;

namespace Bench;

/// <summary>
/// Baking 20 decals at 2048 x 2048 on the Bugatti's body: on the CPU (the headless path, the baseline) against the
/// backend's shaders in a window. Needs a display: `xvfb-run -a env LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release
/// --project bench -- --filter '*LiveryGpu*'` measures it under software GL.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class LiveryGpuBenchmarks
{
    private const int Layers = 20;
    private TestWorld? _world;
    private EngineLoop? _loop;
    private DesktopHost? _host;
    private LiveryController _controller = null!;

    [GlobalSetup(Target = nameof(TwentyLayersOnCpu))]
    public void SetupCpu()
    {
        _world = new TestWorld();
        RenderSystem.Backend = new NullRenderBackend();
        _controller = Build();
        _world.Step();
    }

    [GlobalSetup(Target = nameof(TwentyLayersOnGpu))]
    public void SetupGpu()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        _host = new DesktopHost(new DesktopHostOptions { VSync = false, Resizable = false });
        if (!_host.Open(_loop)) throw new InvalidOperationException("No window: run the GPU livery benchmark under a display (xvfb-run).");
        _controller = Build();
        if (!_controller.OnGpu) throw new InvalidOperationException("The window's backend does not draw off-screen.");
        _host.Frame(_loop);
    }

    private static LiveryController Build()
    {
        var body = CarBodyMeshBuilder.Build(new BugattiData().Shape, "Body");
        var library = DecalArt.Library(new TextCollection());
        var keys = library.Where(e => e.value is DecalAddData).Select(e => e.key).ToArray();
        return LiveryBenchmarks.Editor(body, library, Layers, keys);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _loop?.Shutdown();
        _host?.Dispose();
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public Texture2D TwentyLayersOnCpu() => LiveryBenchmarks.Bake(_controller);

    [Benchmark]
    public Texture2D TwentyLayersOnGpu() => LiveryBenchmarks.Bake(_controller);
}
