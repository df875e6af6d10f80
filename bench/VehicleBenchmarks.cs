using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// One fixed step, physics included, of 100 cars, reported per car (100 operations per invoke):
/// bare bodies on two wheel colliders; the same bodies driven through engine, clutch, gearbox,
/// final drive, wheel controllers and brakes (the chain's own share is the difference); and whole
/// Bugattis (cockpit, control units, assists, all-wheel drive) held on steady circles by a driver,
/// silent and then heard (engine, limiter, skid and turbo events driven every step and frame);
/// and Bugattis driven by the player's input from a held gamepad, publishing their telemetry every frame.
/// The two straight-running kinds are carried back by a lap before the edge of the ground.
/// The audio's share of the step is (WholeCarsHeard − WholeCars) / WholeCarsHeard; since that pair comes from two
/// processes, the heard kinds also time their audio inside each step (the middleware's update and the mix at the end
/// of the frame, not the sound components' own callbacks) and print it with the step at cleanup.
/// </summary>
// This shared machine slows whole iterations at random, so the fastest iteration is shown beside the mean.
[MemoryDiagnoser, MinColumn, MedianColumn]
public class VehicleBenchmarks
{
    private const int Cars = 100;
    private TestWorld _world = null!;
    private List<GameObject> _cars = new();
    private AudioClock? _audioClock;

    [GlobalSetup(Target = nameof(BareWheelBodies))]
    public void SetupBare() => Setup(withChain: false);

    [GlobalSetup(Target = nameof(FullChain))]
    public void SetupChain() => Setup(withChain: true);

    [GlobalSetup(Target = nameof(WholeCars))]
    public void SetupWholeCars()
    {
        _world = new TestWorld();
        _cars = CarFleet.Scripted(_world, Cars);
    }

    [GlobalSetup(Target = nameof(WholeCarsHeard))]
    public void SetupWholeCarsHeard()
    {
        SetupWholeCars();
        CarFleet.StartSound(_world);
        // The sounds pick the middleware up, load the car bank and start their loops.
        _world.Run(1f);
        _audioClock = new AudioClock(_world.Loop);
    }

    // The same heard cars with the mix left out: what the sounds cost the main thread alone.
    [GlobalSetup(Target = nameof(WholeCarsHeardUnmixed))]
    public void SetupWholeCarsHeardUnmixed()
    {
        SetupWholeCarsHeard();
        ((NullAudioOutput)AudioEngine.Output!).FollowFrames = false;
    }

    [GlobalSetup(Target = nameof(PlayerDrivenCars))]
    public void SetupPlayerDrivenCars()
    {
        _world = new TestWorld();
        _cars = CarFleet.PlayerDriven(_world, Cars);
    }

    // Thousands of simulated seconds later, every car must still be on the ground, or the figures measured empty air.
    [GlobalCleanup]
    public void Cleanup()
    {
        _audioClock?.Report();
        _audioClock = null;
        CarFleet.CheckOnGround(_cars);
        _world.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Cars, Baseline = true)]
    public void BareWheelBodies() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void FullChain() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void WholeCars() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void WholeCarsHeard() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void WholeCarsHeardUnmixed() => _world.Loop.Step(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void PlayerDrivenCars() => _world.Loop.Step(0.02f);

    /// <summary>Times each frame from its first hook to the end of the audio, and the audio hooks at its end.</summary>
    private sealed class AudioClock
    {
        private long _frameStart, _audioStart, _frameTicks, _audioTicks, _frames;

        public AudioClock(EngineLoop loop)
        {
            loop.AddHook(LoopPhase.Input, _ => _frameStart = Stopwatch.GetTimestamp(), int.MinValue);
            loop.AddHook(LoopPhase.EndOfFrame, _ => _audioStart = Stopwatch.GetTimestamp(), AudioMiddleware.HookOrder - 1);
            loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                long now = Stopwatch.GetTimestamp();
                _audioTicks += now - _audioStart;
                _frameTicks += now - _frameStart;
                _frames++;
            }, AudioEngine.HookOrder + 1);
        }

        public void Report()
        {
            if (_frames == 0) return;
            double ms = 1000.0 / Stopwatch.Frequency / _frames;
            double audio = _audioTicks * ms, step = _frameTicks * ms;
            Console.WriteLine($"// Audio hooks inside the step: {audio:F3} ms of {step:F3} ms ({100 * audio / step:F1} % of the measured step, "
                + $"{100 * audio / 20.0:F2} % of the 20 ms real-time step) over {_frames} steps.");
        }
    }

    private void Setup(bool withChain)
    {
        _world = new TestWorld();
        var engines = new List<Engine>();
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < Cars; i++)
            {
                var engine = ChainCar.Build(new Vector3(i * 6f, 0.45f, 0f), withChain, out var car);
                car.AddComponent<Wraparound>();
                _cars.Add(car);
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
        CarFleet.CheckOnGround(_cars);
    }
}
