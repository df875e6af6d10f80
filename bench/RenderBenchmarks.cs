using BenchmarkDotNet.Attributes;
using Platform.Rendering;
using Platform.Testing;

namespace Bench;

/// <summary>Cost of gathering a frame: 1,000 mesh renderers (two materials, some off-screen) seen by one camera, drawn by the null backend.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private TestWorld _world = null!;
    private readonly NullRenderBackend _backend = new();

    [GlobalSetup]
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

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Culling, sorting and hand-over of one frame.</summary>
    [Benchmark]
    public int BuildAndRenderFrame()
    {
        RenderSystem.Render();
        return _backend.LastDrawCount;
    }
}
