using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Audio.Middleware;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// Cost of mixing 10 ms (480 frames at 48 kHz) with 64 playing voices: engine sources each running a filter
/// callback, engine events whose synthesised layers each run a two-pole filter, and granular engine players
/// (two per car, 32 cars) synthesising in their filter callbacks. Real-time share = mean / 10 ms.
/// Then one 20 ms frame of 100 heard cars held still (about 1,600 voices, a 32-voice audible set): the frame's
/// audible choice and its mix alone, the audio part of the heard car step without the step's noise around it.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Rate = 48000;
    private const int Frames = Rate / 100;
    private readonly float[] _buffer = new float[Frames * 2];
    private Mixer _mixer = null!;
    private readonly float[] _frame = new float[Rate / 50 * 2];
    private Platform.Testing.TestWorld? _world;

    private sealed class OnePole : Behaviour, IAudioFilter
    {
        private float _l, _r;

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            for (int i = 0; i + 1 < data.Length; i += 2)
            {
                _l += 0.2f * (data[i] - _l);
                _r += 0.2f * (data[i + 1] - _r);
                data[i] = _l;
                data[i + 1] = _r;
            }
        }
    }

    private static void StartWorld(out EngineLoop loop)
    {
        EngineLoop.Reset();
        Log.WriteToConsole = false;
        loop = new EngineLoop();
        AudioEngine.Start(loop, new NullAudioOutput(Rate) { FollowFrames = false });
        new GameObject("ears").AddComponent<AudioListener>();
    }

    [GlobalSetup(Target = nameof(SourcesWithFilterCallbacks))]
    public void SetupSources()
    {
        StartWorld(out var loop);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        var clip = AudioClip.FromSamples("loop", samples, 1, Rate);
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject("source " + i);
            go.Transform.Position = new Vector3(i - 32, 0f, 10f);
            go.AddComponent<OnePole>();
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.Pitch = 0.8f + i * 0.01f;
            source.Play();
        }
        loop.Step(1f / 60f);
        _mixer = AudioEngine.Mixer;
    }

    [GlobalSetup(Target = nameof(EngineEventsWithFilters))]
    public void SetupEvents()
    {
        StartWorld(out var loop);
        AudioMiddleware.Initialize(loop);
        AudioMiddleware.BankFolder = Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        AudioMiddleware.LoadBank("Car");
        var engine = AudioMiddleware.ReferenceFor("event:/Car/engine_ext");
        // Four filtered layers each: 16 cars make 64 voices.
        for (int i = 0; i < 16; i++)
        {
            var instance = AudioMiddleware.CreateInstance(engine);
            instance.SetParameterByName("rpms", 1000f + i * 400f);
            instance.SetParameterByName("throttle", i / 15f);
            instance.Set3DAttributes(Attributes3D.At(new Vector3(i * 3 - 24, 0f, 15f)));
            instance.Start();
        }
        loop.Step(1f / 60f);
        _mixer = AudioEngine.Mixer;
    }

    [GlobalSetup(Target = nameof(GranularEnginePlayers))]
    public void SetupGranular()
    {
        StartWorld(out var loop);
        string folder = Path.Combine(AppContext.BaseDirectory, "Sound", "Grains");
        var acc = EngineGranularData.Load(Path.Combine(folder, "EngineAcc.grains"))!;
        var dec = EngineGranularData.Load(Path.Combine(folder, "EngineDec.grains"))!;
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject("engine " + i);
            go.Transform.Position = new Vector3(i - 32, 0f, 10f);
            var player = go.AddComponent<GranularEnginePlayer>();
            player.EngineData = i % 2 == 0 ? acc : dec;
            player.Rpm = 1000f + i * 100f;
            player.Volume = 0.5f;
        }
        loop.Step(1f / 60f);
        _mixer = AudioEngine.Mixer;
    }

    [GlobalSetup(Target = nameof(HeardCarsFrame))]
    public void SetupHeardCars()
    {
        _world = new Platform.Testing.TestWorld();
        CarFleet.Scripted(_world, 100);
        CarFleet.StartSound(_world);
        _world.Run(1f);
        // Mixed only when asked: the world stands still between the measured frames.
        ((NullAudioOutput)AudioEngine.Output!).FollowFrames = false;
        _mixer = AudioEngine.Mixer;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
        EngineLoop.Reset();
    }

    [Benchmark]
    public void SourcesWithFilterCallbacks() => _mixer.Render(_buffer);

    [Benchmark]
    public void EngineEventsWithFilters() => _mixer.Render(_buffer);

    [Benchmark]
    public void GranularEnginePlayers() => _mixer.Render(_buffer);

    [Benchmark]
    public void HeardCarsFrame()
    {
        _mixer.Maintain();
        _mixer.Render(_frame);
    }
}
