using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Testing;

namespace Bench;

/// <summary>Cost of the replay on twenty recorded bodies: one sample while recording, one blended frame while playing.</summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private const int Bodies = 20;

    private TestWorld _world = null!;
    private ReplayManager _manager = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _manager = _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < Bodies; i++)
            {
                var go = new GameObject("Body " + i);
                go.Transform.Position = new Vector3(i * 3f, 0.5f, 0f);
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 0f, 5f);
                go.AddComponent<ReplayObject>()._id = i;
                go.AddComponent<ReplayRigidbody>()._id = 1;
            }
            var m = new GameObject("Replay").AddComponent<ReplayManager>();
            m._replaySpeed = 1f;
            return m;
        });
        _manager.Record();
        _world.Run(10f);
        _manager.Replay();
        _manager.PauseReplay();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Sampling every body once (the recorder's work at each sample, without storing the frame).</summary>
    [Benchmark]
    public int SampleAllBodies()
    {
        int values = 0;
        foreach (var obj in ReplayManager.ReplayObjects) values += obj.Record(out _).Count;
        return values;
    }

    /// <summary>One paused playback tick at a new time: four-point blend of every body and writing it back.</summary>
    [Benchmark]
    public void ShowBlendedFrame()
    {
        _time = (_time + 0.013f) % 9.5f;
        _manager.SeekTime(_time);
        _manager._state!.Tick(0.02f);
    }
}
