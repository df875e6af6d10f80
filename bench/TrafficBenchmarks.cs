using BenchmarkDotNet.Attributes;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Traffic;

namespace Bench;

/// <summary>
/// The headless server's load: 100 simple traffic cars (lamps, tyre smoke, horn sphere) in two lanes of a ring
/// road, side by side so the horns see their neighbours; alone, reported per car, and with one player's Bugatti
/// driven from a held gamepad and the server's sound running, reported per step (real-time factor = 20 ms / mean).
/// </summary>
[MemoryDiagnoser]
public class TrafficBenchmarks
{
    private const int TrafficCars = 100;
    private TestWorld _world = null!;
    private readonly List<GameObject> _cars = new();

    [GlobalSetup(Target = nameof(TrafficOnly))]
    public void SetupTraffic()
    {
        _world = new TestWorld();
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<Platform.Physics.PlaneCollider>();
            PlaceTraffic();
            return 0;
        });
        _world.Run(10f);
        CarFleet.CheckOnGround(_cars);
    }

    [GlobalSetup(Target = nameof(PlayerAndTrafficHeadless))]
    public void SetupServer()
    {
        _world = new TestWorld();
        CarFleet.StartSound(_world);
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<Platform.Physics.PlaneCollider>();
            PlaceTraffic();
            var player = BugattiTemplate.Create().Instantiate(new Vector3(400f, 0f, 400f), Quaternion.Identity);
            player.AddComponent<PlayerInputs>();
            player.AddComponent<PlayerLightsInputs>();
            player.AddComponent<PlayerOutputs>();
            _cars.Add(player);
            return 0;
        });
        _world.Gamepad.SetRightTrigger(0.25f);
        _world.Gamepad.SetLeftStick(new Vector2(0.6f, 0f));
        _world.Run(12f);
        CarFleet.CheckOnGround(_cars);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CarFleet.CheckOnGround(_cars);
        _world.Dispose();
    }

    [Benchmark(OperationsPerInvoke = TrafficCars)]
    public void TrafficOnly() => _world.Loop.Step(0.02f);

    [Benchmark]
    public void PlayerAndTrafficHeadless() => _world.Loop.Step(0.02f);

    private void PlaceTraffic()
    {
        for (int i = 0; i < TrafficCars; i++)
        {
            float radius = i % 2 == 0 ? 100f : 104f;
            float angle = i / 2 * (2f * MathF.PI / (TrafficCars / 2));
            var position = new Vector3(MathF.Cos(angle) * radius, 0.75f, MathF.Sin(angle) * radius);
            // Facing along the circle, anticlockwise.
            var rotation = Quaternions.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)), Vector3.UnitY);
            var car = SimpleTrafficCar.Build("Traffic" + i, position, rotation, new Color(0.2f + i % 5 * 0.15f, 0.3f, 0.5f, 1f));
            var driver = car.GameObject.AddComponent<RingDriver>();
            driver.Radius = radius;
            _cars.Add(car.GameObject);
        }
    }
}
