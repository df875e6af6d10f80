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

    /// <summary>
    /// Playback of many recorded objects: five seconds of playing ticks (250 physics steps) over a recording of
    /// markers, to show the cost grows in proportion to the objects (8,000 within 4.5 times 2,000).
    /// </summary>
    [MemoryDiagnoser]
    public class Playback
    {
        private const float Step = 0.02f;
        private const int Ticks = 250;
        private const int Frames = 61;

        [Params(2000, 8000)]
        public int Objects;

        private TestWorld _world = null!;
        private ReplayManager _manager = null!;

        [GlobalSetup]
        public void Setup()
        {
            _world = new TestWorld();
            _manager = _world.Build(() =>
            {
                for (int i = 0; i < Objects; i++)
                {
                    var go = new GameObject("Marker " + i);
                    go.AddComponent<ReplayObject>()._id = i;
                    go.AddComponent<ReplayTransform>()._id = 1;
                }
                var m = new GameObject("Replay").AddComponent<ReplayManager>();
                m._replaySpeed = 1f;
                return m;
            });
            // Six seconds at ten samples a second: every object drives along its own lane.
            var frames = new List<ReplayManager.FrameData>(Frames);
            for (int f = 0; f < Frames; f++)
            {
                float time = f * 0.1f;
                var objects = new List<ReplayManager.ObjectData>(Objects);
                for (int i = 0; i < Objects; i++)
                {
                    var data = new OrderedDictionary<int, ReplayValue[]>(1) { [1] = [new Vector3(i * 3f, 0f, 20f * time), Quaternion.Identity] };
                    objects.Add(new ReplayManager.ObjectData { id = i, templateId = 0, data = data });
                }
                frames.Add(new ReplayManager.FrameData { time = time, objects = objects });
            }
            _manager._replayData = frames;
            _manager._timeline = new ReplayManager.Timeline(frames[^1].time);
        }

        [GlobalCleanup]
        public void Cleanup() => _world.Dispose();

        [IterationSetup]
        public void StartPlaying()
        {
            _manager.StopReplay();
            _manager.Replay();
        }

        [Benchmark]
        public float PlayFiveSeconds()
        {
            var player = _manager._state!;
            for (int i = 0; i < Ticks; i++) player.Tick(Step);
            return _manager.PlayerTimeline.Time;
        }
    }
}
