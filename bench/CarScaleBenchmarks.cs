using BenchmarkDotNet.Attributes;
using Platform.Testing;

namespace Bench;

/// <summary>
/// One 0.02 s step of 100 and of 1,000 cars against the bare-physics floor measured in the same run: car-size
/// boxes in a bare Jitter2 world with four rays each (the baseline), whole Bugattis on scripted circles (skid
/// marks and lamps on), and whole Bugattis driven by the player's input. Divide the mean by Cars for a car-step.
/// </summary>
// This shared machine slows whole iterations at random, so the fastest iteration is shown beside the mean.
[MemoryDiagnoser, MinColumn, MedianColumn]
public class CarScaleBenchmarks
{
    private BarePhysics? _bare;
    private TestWorld? _world;
    private List<GameObject> _cars = new();

    [Params(100, 1000)]
    public int Cars;

    [GlobalSetup(Target = nameof(BarePhysicsBaseline))]
    public void SetupBare()
    {
        _bare = new BarePhysics(Cars);
        for (int i = 0; i < 100; i++) _bare.Step();
        _bare.CheckOnGround();
    }

    [GlobalSetup(Target = nameof(WholeCars))]
    public void SetupWholeCars()
    {
        _world = new TestWorld();
        _cars = CarFleet.Scripted(_world, Cars);
        CarFleet.CheckOnGround(_cars);
    }

    [GlobalSetup(Target = nameof(PlayerDrivenCars))]
    public void SetupPlayerDrivenCars()
    {
        _world = new TestWorld();
        _cars = CarFleet.PlayerDriven(_world, Cars);
        CarFleet.CheckOnGround(_cars);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare?.CheckOnGround();
        _bare?.Dispose();
        CarFleet.CheckOnGround(_cars);
        _world?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public float BarePhysicsBaseline()
    {
        _bare!.Step();
        return _bare.RaySum;
    }

    [Benchmark]
    public void WholeCars() => _world!.Loop.Step(0.02f);

    [Benchmark]
    public void PlayerDrivenCars() => _world!.Loop.Step(0.02f);
}
