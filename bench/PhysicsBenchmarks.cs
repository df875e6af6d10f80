/*
 * Times the physics step for cars at rest. Setup builds a world for the chosen car count and lets
 * it settle; the benchmark then steps that same world over and over, so state carries from call to
 * call until cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Testing;

namespace Bench;

/// <summary>Cost of one fixed step with 1, 10 and 100 four-wheel cars (1,500 kg, kept awake) standing on a ground plane.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private TestWorld _world = null!;

    [Params(1, 10, 100)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var spots = new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) };
        for (int c = 0; c < Cars; c++)
        {
            var root = new GameObject("Car" + c);
            // Rows of ten, 6 m apart across and 8 m along, so the 1.8 by 4.2 m bodies never start
            // overlapping: car 37 stands at x = 42, z = 24.
            root.Transform.Position = new Vector3(c % 10 * 6f, 0.8f, c / 10 * 8f);
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4.2f);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = 1500f;
            // Otherwise resting cars could fall asleep and the step would look cheaper.
            rb.SleepThreshold = 0f;
            foreach (var spot in spots)
            {
                var w = new GameObject("Wheel");
                w.Transform.SetParent(root.Transform, false);
                w.Transform.LocalPosition = spot;
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.35f;
            }
        }
        // Lets the cars drop onto their suspension before timing starts.
        _world.Run(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame holding exactly one fixed step: suspension rays, tyre forces, solver, transforms, contacts.</summary>
    [Benchmark]
    public void OneFixedStep() => _world.Loop.Step(0.02f);
}
