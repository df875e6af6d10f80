using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles.Visual;

namespace Bench;

/// <summary>Cost of a frame with 200 blob shadows: one batched floor raycast, then each shadow laid and faded for one camera.</summary>
[MemoryDiagnoser]
public class ShadowBenchmarks
{
    private TestWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        RenderSystem.Backend = new NullRenderBackend();
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(1000f, 1f, 1000f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        new GameObject("camera").AddComponent<Camera>();
        for (int i = 0; i < 200; i++)
        {
            var car = new GameObject("car" + i);
            car.Transform.Position = new Vector3(i % 20 * 4f, 0.3f + i % 3 * 0.3f, i / 20 * 6f);
            var quad = new GameObject("shadow");
            quad.Transform.SetParent(car.Transform);
            quad.AddComponent<MeshRenderer>();
            quad.AddComponent<Shadow>();
        }
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One whole frame: the batch after the updates and the shadows laid before the camera draws.</summary>
    [Benchmark]
    public void Frame() => _world.Step();
}
