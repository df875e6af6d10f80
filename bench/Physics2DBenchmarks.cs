using BenchmarkDotNet.Attributes;
using Platform.Physics2D;
using Platform.Splines;
using Platform.Testing;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// One fixed step of 100 side-view cars on 2D physics (engine to 2D wheel, depth steering, contacts),
/// reported per car; and the road search of the arcade alignment: the nearest point on a road spline.
/// </summary>
[MemoryDiagnoser]
public class Physics2DBenchmarks
{
    private const int Cars = 100;
    private TestWorld _world = null!;
    private Spline _road = null!;
    private Vector3 _query;

    [GlobalSetup(Target = nameof(SideViewCars))]
    public void SetupCars()
    {
        _world = new TestWorld();
        var prefab = SideViewCar.Create();
        _world.Build(() =>
        {
            var road = new GameObject("Road");
            road.Transform.Position = new Vector3(5000f, -0.5f, 0f);
            var surface = road.AddComponent<BoxCollider2D>();
            surface.Size = new Vector2(12000f, 1f);
            surface.SharedMaterial = new PhysicsMaterial2D(1f, 0f);
            for (int i = 0; i < Cars; i++)
            {
                // Spaced wide enough that cars at the same steady speed never meet.
                var car = SideViewCar.Spawn(prefab, new Vector3(i * 40f, 0.05f, 0f));
                var driver = car.AddComponent<CircleDriver>();
                driver.Steer = 0f;
            }
            return 0;
        });
        _world.Run(6f);
    }

    [GlobalSetup(Target = nameof(NearestPointOnRoad))]
    public void SetupRoad()
    {
        _world = new TestWorld();
        _road = new Spline();
        for (int i = 0; i < 40; i++) _road.Add(new Vector3(i * 25f, 0f, MathF.Sin(i * 0.4f) * 30f));
        _query = new Vector3(512f, 0f, 4f);
        _road.GetLength();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Cars)]
    public void SideViewCars() => _world.Loop.Step(0.02f);

    [Benchmark]
    public float NearestPointOnRoad() => _road.GetNearestPoint(_query, out _, out _, 4, 2);
}
