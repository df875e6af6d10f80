using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Bench;

/// <summary>
/// One fixed step, physics included, of 100 cars, reported per car (100 operations per invoke):
/// bare bodies on two wheel colliders; the same bodies driven through engine, clutch, gearbox,
/// final drive, wheel controllers and brakes (the chain's own share is the difference); and whole
/// Bugattis (cockpit, control units, assists, all-wheel drive) held on steady circles by a driver,
/// silent and then heard (engine, limiter, skid and turbo events driven every step and frame).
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

    [GlobalSetup(Target = nameof(WholeCars))]
    public void SetupWholeCars()
    {
        _world = new TestWorld();
        var prefab = BugattiTemplate.Create();
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < Cars; i++)
            {
                // Far enough apart that the circles never meet.
                var car = prefab.Instantiate(new Vector3(i % 10 * 60f, 0f, i / 10 * 60f), Quaternion.Identity);
                car.AddComponent<CircleDriver>();
            }
            return 0;
        });
        // Started, shifted up and settled on the circle.
        _world.Run(12f);
    }

    [GlobalSetup(Target = nameof(WholeCarsHeard))]
    public void SetupWholeCarsHeard()
    {
        SetupWholeCars();
        AudioEngine.Start(_world.Loop, new NullAudioOutput());
        AudioMiddleware.Initialize(_world.Loop);
        AudioMiddleware.BankFolder = Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        // The sounds pick the middleware up, load the car bank and start their loops.
        _world.Run(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Cars, Baseline = true)]
    public void BareWheelBodies() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void FullChain() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void WholeCars() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void WholeCarsHeard() => _world.Loop.Step(0.02f);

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
