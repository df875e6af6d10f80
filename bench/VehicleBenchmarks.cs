using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// One fixed step, physics included, of 100 cars: bare bodies on two wheel colliders, and the same
/// bodies driven through engine, clutch, gearbox, final drive, wheel controllers and brakes.
/// Results are per car (100 operations per invoke); the chain's own share is the difference.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const int Cars = 100;
    private TestWorld _world = null!;

    [GlobalSetup(Target = nameof(BareWheelBodies))]
    public void SetupBare() => Setup(withChain: false);

    [GlobalSetup(Target = nameof(FullChain))]
    public void SetupChain() => Setup(withChain: true);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Cars, Baseline = true)]
    public void BareWheelBodies() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void FullChain() => _world.Loop.Step(0.02f);

    private void Setup(bool withChain)
    {
        _world = new TestWorld();
        var engines = new List<Engine>();
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < Cars; i++)
            {
                var engine = ChainCar.Build(new Vector3(i * 6f, 0.45f, 0f), withChain);
                if (engine is not null) engines.Add(engine);
            }
            return 0;
        });
        _world.Run(0.5f);
        foreach (var engine in engines)
        {
            engine.StartUp();
            engine.Throttle = 0.7f;
            ((Clutch)engine.Output!).Coppled = 1f;
            ((Gearbox)((Clutch)engine.Output!).Output!).CurrentGear = 3;
        }
        // Past the launch: the cars run at a steady pace, so every measured step costs the same.
        _world.Run(3f);
    }
}
