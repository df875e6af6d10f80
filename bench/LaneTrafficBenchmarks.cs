using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// Lane traffic. Abstract: one frame (1/60 s) of 1,000 abstract lane cars on 20 lanes of 1 km (20 km), each lane
/// feeding itself so the count holds, against a frame of a world without traffic (the baseline).
/// Physical: one simulated second (50 frames of 0.02 s) of the Highway scene with the player's car parked at
/// its start and the spectator boxes widened until about 60 physical traffic cars drive round it, with and
/// without the horns' trigger spheres.
/// </summary>
[MemoryDiagnoser]
public class LaneTrafficBenchmarks
{
    private const int Lanes = 20;
    private const int CarsPerLane = 50;
    private TestWorld _world = null!;
    private TrafficManager _manager = null!;

    private sealed class LoopLanes : SegmentsFactory
    {
        public override ITrafficSegment[] GetSegments(System.Random random)
        {
            var factory = new SimpleTrafficFactory();
            var lanes = new ITrafficSegment[Lanes];
            for (int i = 0; i < Lanes; i++)
            {
                // Diagonal lanes: the spectator's box reaches every lane's box but holds no lane point, so all stay abstract.
                var start = new Vector3(4f * i, 0f, 0f);
                var lane = new SimpleSegment(start, start + new Vector3(707.1f, 0f, 707.1f), 0f, factory, random);
                lane.NextSegment = new NextSegment(lane, 0f);
                lane.PreviousSegment = new NextSegment(lane, 0f);
                lane.Initialize();
                for (int c = 0; c < CarsPerLane; c++) lane.Vehicles.Add(factory.CreateVehicle(lane, c * 20f, c, random));
                lanes[i] = lane;
            }
            return lanes;
        }
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _world = new TestWorld();
        _world.Build(() => new GameObject("Spectator").AddComponent<TrafficSpectator>());
        _world.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(AbstractCars))]
    public void SetupAbstract()
    {
        _world = new TestWorld();
        _manager = _world.Build(() =>
        {
            var go = new GameObject("Traffic");
            var manager = go.AddComponent<TrafficManager>();
            manager._segmentsFactory = go.AddComponent<LoopLanes>();
            var spectator = new GameObject("Spectator");
            spectator.Transform.Position = new Vector3(650f, 0f, 50f);
            spectator.AddComponent<TrafficSpectator>();
            return manager;
        });
        _world.Step(1f / 60f);
        int cars = _manager.Segments.Sum(s => s.Vehicles.Count);
        if (cars != Lanes * CarsPerLane) throw new InvalidOperationException($"{cars} cars");
        Console.WriteLine($"// {cars} abstract lane cars on {Lanes} km of lanes");
    }

    [GlobalSetup(Target = nameof(HighwaySecond))]
    public void SetupHighway() => Highway(horns: true);

    [GlobalSetup(Target = nameof(HighwaySecondWithoutHorns))]
    public void SetupHighwayWithoutHorns() => Highway(horns: false);

    private void Highway(bool horns)
    {
        _world = new TestWorld();
        GameScenes.Register();
        SceneManager.LoadScene(HighwayScene.Name);
        _world.Step();
        TrafficManager.Instance!._playerBounds = new Vector3(200f, 20f, 200f);
        if (!horns)
        {
            // The horn's trigger sphere off in the template and in the cars already out: the share of trigger overlaps.
            var template = Object.FindFirstObjectByType<TrafficFactory>()!._templates[0]._template!;
            template.Transform.Find("Horn")!.GameObject.SetActive(false);
            foreach (var horn in Object.FindObjectsByType<Quillmar.Vehicles.AutoHorn>()) horn.GameObject.SetActive(false);
        }
        _world.Run(8f);
        Console.WriteLine($"// {Object.FindObjectsByType<TrafficAI>().Length} physical traffic cars and the player's car");
    }

    [GlobalCleanup(Targets = [nameof(HighwaySecond), nameof(HighwaySecondWithoutHorns)])]
    public void CleanupHighway()
    {
        Console.WriteLine($"// {Object.FindObjectsByType<TrafficAI>().Length} physical traffic cars at the end");
        _world.Dispose();
    }

    [GlobalCleanup(Targets = [nameof(EmptyFrame), nameof(AbstractCars)])]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _world.Step(1f / 60f);

    [Benchmark]
    public void AbstractCars() => _world.Step(1f / 60f);

    [Benchmark]
    public void HighwaySecond() => _world.Run(1f);

    [Benchmark]
    public void HighwaySecondWithoutHorns() => _world.Run(1f);
}
