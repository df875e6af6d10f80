using BenchmarkDotNet.Attributes;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// One frame of sliding wheels laying skid ribbons, as 100 and 1,000 cars' wheels do on their circles: each ribbon is
/// full, gains a pair every other frame and drops its oldest. Divide the mean by Wheels for a ribbon-frame.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class SkidMarkBenchmarks
{
    private TestWorld? _world;

    [Params(400, 4000)]
    public int Wheels;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _world.Build(() =>
        {
            for (int i = 0; i < Wheels; i++)
            {
                var wheel = new GameObject("Wheel" + i).AddComponent<SlidingWheel>();
                // Apart as the cars' wheels are, so ribbons do not share memory lines by accident of layout.
                wheel.Centre = new Vector3(i % 64 * 60f, 0f, i / 64 * 60f);
                wheel.Phase = i;
                wheel.GameObject.AddComponent<SkidMarks>();
            }
            return 0;
        });
        // Long enough for every ribbon to fill.
        _world.Run(12f);
        foreach (var marks in Object.FindObjectsByType<SkidMarks>())
            if (marks.Manager is not { PairCount: > 120 }) throw new InvalidOperationException($"{marks.Name}'s ribbon did not fill.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void SlidingWheels() => _world!.Loop.Step(0.02f);

    /// <summary>A wheel sliding at 20 m/s round a 20 m circle.</summary>
    private sealed class SlidingWheel : Behaviour, IWheel
    {
        public Vector3 Centre;
        public float Phase;
        private Vector3 _point;

        public float Mass { get; set; }
        public float Radius { get; set; } = 0.33f;
        public float Torque { get; set; }
        public float BrakeTorque { get; set; }
        public float Friction { get; set; }
        public float FowardSlip => 0.3f;
        public float SidewaysSlip => 0.1f;
        public float Rpm => 0f;
        public Vector3 Velocity { get; set; }
        public float AngularVelocity { get; set; }
        public float Inertia { get; set; } = 1f;
        public float SteerAngle { get; set; }
        public Vector3 GroundPoint => _point;
        public bool IsGrounded() => true;

        protected internal override void Update()
        {
            float a = Phase + Time.CurrentTime;
            var (sin, cos) = MathF.SinCos(a);
            _point = Centre + new Vector3(cos * 20f, 0f, sin * 20f);
            Velocity = new Vector3(-sin * 20f, 0f, cos * 20f);
        }
    }
}
