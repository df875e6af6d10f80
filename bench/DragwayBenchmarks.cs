using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;

namespace Bench;

/// <summary>
/// One fixed step, physics included, of the real dragway while its cars race: both computer-driven Bugattis, against the
/// same scene with one car alone (the baseline). Each iteration rebuilds the scene and runs it into the race, then measures
/// 200 steps (4 s) of racing: from half a second after the launch (hard acceleration through the low gears, before the
/// 201 m mark), or from just after the 402 m mark (the top end, before the 804 m mark). The third case leaves out the
/// cars' skid ribbons, whose buffers grow while a ribbon lengthens and start afresh when a wheel stops slipping.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 20, invocationCount: Steps)]
public class DragwayBenchmarks
{
    private const int Steps = 200;
    private TestWorld? _world;

    /// <summary>Which part of the run is measured.</summary>
    [Params("Launch", "TopEnd")]
    public string Phase { get; set; } = "Launch";

    [IterationSetup(Target = nameof(OneCarAlone))]
    public void SetupAlone() => Setup(bothCars: false);

    [IterationSetup(Target = nameof(BothCarsRacing))]
    public void SetupBoth() => Setup(bothCars: true);

    [IterationSetup(Target = nameof(BothCarsWithoutSkidMarks))]
    public void SetupBothUnmarked()
    {
        Setup(bothCars: true);
        // The skid ribbons are the vehicle's own visual; without them the step shows what the race itself allocates.
        foreach (var marks in Object.FindObjectsByType<Quillmar.Vehicles.SkidMarks>()) Object.Destroy(marks);
        _world!.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark(Baseline = true)]
    public void OneCarAlone() => _world!.Loop.Step(0.02f);

    [Benchmark]
    public void BothCarsRacing() => _world!.Loop.Step(0.02f);

    [Benchmark]
    public void BothCarsWithoutSkidMarks() => _world!.Loop.Step(0.02f);

    private void Setup(bool bothCars)
    {
        _world = new TestWorld();
        DragwayScene.Layout? layout = null;
        BuildSettings.Add(new SceneDefinition("Dragway bench", 0, _ => layout = DragwayScene.Build(playerDrives: false)));
        SceneManager.LoadScene("Dragway bench");
        if (!bothCars) Object.Destroy(layout!.RightCar);
        var left = layout!.LeftCar.GetComponent<DragAIInput>()!;
        bool launched = false;
        layout.LeftLane.OnLaunched.AddListener(_ => launched = true);
        bool quarter = false;
        layout.LeftLane.OnCheckpoint.AddListener(r => quarter |= r.length == DragRaceLine.RaceLength._402m);
        if (!_world.RunUntil(() => launched, 60f)) throw new InvalidOperationException("the car never left the line");
        _world.Run(0.5f);
        if (Phase == "TopEnd")
        {
            if (!_world.RunUntil(() => quarter, 30f)) throw new InvalidOperationException("the car never reached 402 m");
            _world.Run(0.2f);
        }
        if (left.CurrentState is not DragDriver.DriveState) throw new InvalidOperationException("the car is not racing");
        // Racing steps only: the run must not reach its next mark while it is measured.
        if (layout.LeftLane.CurrentState is not DragRaceLine.RacingState) throw new InvalidOperationException("the lane is not racing");
    }
}
