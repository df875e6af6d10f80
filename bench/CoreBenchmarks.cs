using BenchmarkDotNet.Attributes;
using Platform.Testing;

namespace Bench;

/// <summary>Cost of the component callbacks: 1,000 objects with one Update and one FixedUpdate component each.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private TestWorld _world = null!;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Pusher : Behaviour
    {
        public float Distance;
        protected internal override void FixedUpdate() => Distance += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
            go.AddComponent<Pusher>();
        }
        _world.Steps(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame with exactly one fixed step: 2,000 callbacks.</summary>
    [Benchmark]
    public void FrameWithOneFixedStep() => _world.Loop.Step(0.02f);
}
