/*
 * Tests the engine by itself and on an open clutch: its torque and power curves, start-up, idle
 * control, rev limiter and engine braking. FreeEngine gives an engine with nothing attached, for
 * exact single-step checks, while EngineOnOpenClutch gives one that runs freely for checks over
 * time. Many tests write the internal angular velocity in rad/s, step the world once and read the
 * resulting throttle or torque. The factor 9.5493 converts rad/s to rpm and 0.10471976 converts
 * back.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

public sealed class EngineTests : IDisposable
{
    private TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Engine FreeEngine(Engine.Specs? specs = null, Engine.IdleActuator? idle = null, float drag = 0.05f, float inertia = 0.2f, float fixedStep = 0.02f)
    {
        // The step length is given when a world is created, so another length needs a new world.
        // The old one is disposed here and Dispose handles the new one; anything built earlier in
        // the test would be lost.
        if (fixedStep != _world.FixedDeltaTime)
        {
            _world.Dispose();
            _world = new TestWorld(fixedDeltaTime: fixedStep);
        }
        return _world.Build(() => Parts.AddEngine(new GameObject("Engine"), specs, idle, inertia, drag));
    }

    // An engine feeding an open clutch, as a car standing in neutral with the pedal down.
    private (Engine engine, Clutch clutch) EngineOnOpenClutch()
    {
        return _world.Build(() =>
        {
            var car = new GameObject("Car");
            var engineObject = new GameObject("Engine");
            engineObject.Transform.SetParent(car.Transform);
            var engine = Parts.AddEngine(engineObject);
            var clutchObject = new GameObject("Clutch");
            clutchObject.Transform.SetParent(car.Transform);
            var clutch = clutchObject.AddComponent<Clutch>();
            // Set on the field before waking, so the clutch is open from the first step.
            clutch._coppled = 0f;
            engine._output = clutch;
            return (engine, clutch);
        });
    }

    [Fact]
    public void FinalCurveIsTheAuthoredCurveInNewtonMetresWithTangentsKept()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 0.3f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.8f, -0.7f, 0f));
        var engine = FreeEngine(Parts.Specs(curve, maxTorqueKgfm: 40f));

        var keys = engine.TorqueCurve.keys;

        Assert.Equal(3, keys.Length);
        // Each authored value is multiplied by 40 x 9.80665 = 392.266, so 0.5 becomes 196.133 and
        // 0.8 becomes 313.8128. Times stay as they were, and so do the tangents: 0.3 is carried
        // over unscaled.
        Assert.Equal(196.133f, keys[0].value, 3);
        Assert.Equal(392.266f, keys[1].value, 3);
        Assert.Equal(313.8128f, keys[2].value, 3);
        Assert.Equal([0f, 0.5f, 1f], keys.Select(k => k.time));
        Assert.Equal(0.3f, keys[0].outTangent);
        Assert.Equal(-0.7f, keys[2].inTangent);
        Assert.Equal(392.266f, engine.MaxTorque, 3);
    }

    [Fact]
    public void MaximaSampleUpToNinetyNinePercentOfMaximumRpm()
    {
        // Flat at 40 kgf m: power grows with speed, so its sampled maximum sits at 0.99 of 7000 rpm.
        var engine = FreeEngine(Parts.Specs(Parts.Flat(1f), 40f, 7000));

        // Power is torque times angular speed: 392.266 N m x 725.7 rad/s / 1000 is about 284.67
        // kW.
        float expectedKw = 392.266f * (0.99f * 7000f * 0.10471976f) / 1000f;
        Assert.Equal(392.266f, engine.MaxTorque, 3);
        Assert.Equal(expectedKw, engine.MaxPower, 2);
        Assert.Equal(284.67f, engine.MaxPower, 1);

        var power = engine.PowerCurve;
        // One key per hundredth of maximum rpm, from 0 to 0.99. The curve holds horsepower,
        // whereas MaxPower is in kilowatts.
        Assert.Equal(100, power.length);
        Assert.Equal(0.99f, power[99].time, 6);
        Assert.Equal(UnitsUtility.Kw2Hp(expectedKw), power[99].value, 1);
        Assert.Equal(0f, power[0].value);
    }

    [Fact]
    public void ANegativeCurveGivesNoMaxima()
    {
        var engine = FreeEngine(Parts.Specs(Parts.Flat(-0.5f)));

        // The search for maxima starts from zero, so a curve that lies wholly below it never
        // raises them.
        Assert.Equal(0f, engine.MaxTorque);
        Assert.Equal(0f, engine.MaxPower);
    }

    [Fact]
    public void ReplacingTheCurveRecomputesMaximaAndPowerAndTellsListeners()
    {
        var engine = FreeEngine(Parts.Specs(Parts.ExampleCurve(), 40f, 7000));
        float stockTorque = engine.MaxTorque;
        float stockPower = engine.MaxPower;
        // Read once before the swap, so that a power curve left over from the old torque would
        // fail the checks below.
        _ = engine.PowerCurve;
        int changes = 0;
        engine.OnTorqueChanged += () => changes++;

        // An engine stage: the current curve sampled and raised by 20 %.
        var current = engine.TorqueCurve;
        var staged = new AnimationCurve();
        // The current curve is already in newton metres. The setter takes the new one as it is,
        // without applying the kilogram-force factor again.
        for (int i = 0; i < 100; i++) staged.AddKey(i / 100f, current.Evaluate(i / 100f) * 1.2f);
        engine.TorqueCurve = staged;

        Assert.Same(staged, engine.TorqueCurve);
        Assert.Equal(stockTorque * 1.2f, engine.MaxTorque, 1);
        Assert.Equal(stockPower * 1.2f, engine.MaxPower, 1);
        float x = 0.75f;
        // At three quarters of 7000 rpm, 5250 rpm, the power curve must agree with the new torque
        // there.
        Assert.Equal(UnitsUtility.Kw2Hp(staged.Evaluate(x) * x * 7000f * 0.10471976f / 1000f), engine.PowerCurve.Evaluate(x), 1);

        engine.TorqueCurve = Parts.Flat(100f);
        // Each assignment raises the event once: one for the stage, one for the flat curve.
        Assert.Equal(2, changes);
        Assert.Equal(100f, engine.MaxTorque, 3);
        Assert.Equal(UnitsUtility.Kw2Hp(100f * 0.5f * 7000f * 0.10471976f / 1000f), engine.PowerCurve.Evaluate(0.5f), 1);
    }

    [Fact]
    public void AnEngineThatIsOffOnlyBrakes()
    {
        var engine = FreeEngine(drag: 0.05f, inertia: 0.2f);
        engine.Throttle = 1f;
        engine._outputValues.angularVelocity = 300f;

        _world.Step();

        Assert.False(engine.IsOn);
        Assert.Equal(0f, engine.RealThrottle);
        // Drag grows with speed and is scaled by inertia: 0.05 x 300 x 0.2 gives 3 N m against the
        // rotation. The open throttle has no effect while the engine is off.
        Assert.Equal(-0.05f * 300f * 0.2f, engine.OutputValues.torque, 4);
        Assert.True(engine.Rpm < 300f * 9.5493f);
    }

    [Fact]
    public void StartUpSpinsTheEngineToFiveHundredRpmOnceOnly()
    {
        var engine = FreeEngine();
        engine.StartUp();
        Assert.True(engine.IsOn);
        // 52.36 rad/s is 500 rpm. The second call below must not pull a running engine back to
        // that speed.
        Assert.Equal(52.36f, engine.OutputValues.angularVelocity);

        engine._outputValues.angularVelocity = 200f;
        engine.StartUp();
        Assert.Equal(200f, engine.OutputValues.angularVelocity);
    }

    [Fact]
    public void IdleControlRampsInBelowTheBandAndLetsGoAboveIt()
    {
        // No torque and no drag: the engine keeps the speed it is given while idle control reacts.
        var engine = FreeEngine(Parts.Specs(Parts.Flat(0f)), Parts.Idle(800, 100, 0.2f, 10, 0.05f), drag: 0f, fixedStep: 0.05f);
        engine._isOn = true;
        // 520 rpm lies below the lower edge of the band, 800 - 100 = 700, so idle control has to
        // switch on.
        engine._outputValues.angularVelocity = 520f / 9.5493f;

        _world.Step();
        Assert.True(engine._idleActuatorEnabled);
        // The first step only switches idle control on; throttle begins to rise with the next one.
        Assert.Equal(0f, engine.RealThrottle, 5);

        for (int i = 0; i < 5; i++) _world.Step();
        // Five notches of 0.02 make 0.1, ten make 0.2, and further steps stay at that ceiling.
        Assert.Equal(0.1f, engine.RealThrottle, 4);

        for (int i = 0; i < 5; i++) _world.Step();
        Assert.Equal(0.2f, engine.RealThrottle, 4);
        _world.Steps(5);
        Assert.Equal(0.2f, engine.RealThrottle, 4);

        // Just above the upper edge of 900 rpm, idle control lets go at once and its throttle
        // drops to 0 with no ramp down.
        engine._outputValues.angularVelocity = 901f / 9.5493f;
        _world.Step();
        Assert.False(engine._idleActuatorEnabled);
        Assert.Equal(0f, engine.RealThrottle);
    }

    /// <summary>
    /// One rpm either side of the limit: the cut is all or nothing, with no gradual fade. Zero
    /// torque and drag keep the speed where it was set.
    /// </summary>
    [Theory]
    [InlineData(7001f, 0f)]
    [InlineData(6999f, 1f)]
    public void TheRevCutTakesAllThrottleAboveMaximumRpm(float rpm, float expectedThrottle)
    {
        var engine = FreeEngine(Parts.Specs(Parts.Flat(0f), 40f, 7000), drag: 0f);
        engine._isOn = true;
        engine.Throttle = 1f;
        engine._outputValues.angularVelocity = rpm / 9.5493f;

        _world.Step();

        Assert.Equal(expectedThrottle, engine.RealThrottle);
    }

    [Fact]
    public void WithTheClutchOpenTheEngineSettlesAtIdle()
    {
        var (engine, _) = EngineOnOpenClutch();
        engine.StartUp();

        // Start-up swings are allowed to die out first; the 300 steps after that are the sampled
        // window.
        _world.Run(4f);
        float low = float.MaxValue, high = float.MinValue, sum = 0f;
        int samples = 0;
        for (int i = 0; i < 300; i++)
        {
            _world.Step();
            low = MathF.Min(low, engine.Rpm);
            high = MathF.Max(high, engine.Rpm);
            sum += engine.Rpm;
            samples++;
        }

        // Single samples may overshoot the 700 to 900 band a little, because control reacts a step
        // late, but the mean must stay within 50 of 800 rpm.
        Assert.InRange(low, 700f - 30f, 900f);
        Assert.InRange(high, 700f, 900f + 60f);
        Assert.InRange(sum / samples, 750f, 850f);
    }

    [Fact]
    public void FullThrottleRevsToTheLimiterAndCutsThere()
    {
        var (engine, _) = EngineOnOpenClutch();
        engine.StartUp();
        _world.Run(1f);
        engine.Throttle = 1f;

        float highest = 0f;
        bool reached = false;
        for (int i = 0; i < 200; i++)
        {
            // Throttle is decided from the speed at the beginning of the step, so the speed has to
            // be read before stepping.
            float before = engine.Rpm;
            _world.Step();
            if (before > 7000f) Assert.Equal(0f, engine.RealThrottle);
            else Assert.Equal(1f, engine.RealThrottle);
            reached |= engine.Rpm >= 7000f;
            highest = MathF.Max(highest, engine.Rpm);
        }

        Assert.True(reached);
        // One step of full torque at most past the cut.
        float oneStep = engine.MaxTorque / (0.2f + 0.025f) * 0.02f * 9.5493f;
        Assert.InRange(highest, 7000f, 7000f + oneStep);
    }

    [Fact]
    public void ClosingTheThrottleBrakesTheEngine()
    {
        var (engine, _) = EngineOnOpenClutch();
        engine.StartUp();
        engine.Throttle = 1f;
        _world.RunUntil(() => engine.Rpm > 5000f, 3f);
        engine.Throttle = 0f;

        float atLift = engine.Rpm;
        _world.Step();
        // Lifting off turns the torque negative within a single step.
        Assert.True(engine.OutputValues.torque < 0f);
        _world.Run(2f);

        // The fall must exceed 3 % over two seconds, so a tiny drift would not pass as engine
        // braking.
        Assert.True(engine.Rpm < atLift * 0.97f, $"{engine.Rpm} rpm after lifting at {atLift}");
    }

    /// <summary>
    /// No steps, no delay and a negative step count are each reported, yet the engine must still
    /// run.
    /// </summary>
    [Theory]
    [InlineData(0, 0.05f)]
    [InlineData(10, 0f)]
    [InlineData(-3, 0.05f)]
    public void AnIdleRampWithoutStepsOrDelayIsReportedAndStaysFinite(int steps, float stepsDelay)
    {
        var engine = FreeEngine(idle: Parts.Idle(steps: steps, stepsDelay: stepsDelay));
        Assert.Contains(_world.Errors, e => e.Contains("idle control"));

        engine.StartUp();
        _world.Run(2f);

        Assert.True(float.IsFinite(engine.Rpm));
        Assert.True(float.IsFinite(engine.RealThrottle));
        // Staying above the 500 rpm of start-up shows that idle control still holds the engine up
        // after the repair.
        Assert.True(engine.Rpm > 500f);
    }

    [Fact]
    public void ReadOutsComeFromTheEngineData()
    {
        var engine = FreeEngine(Parts.Specs(maxRpm: 7200), Parts.Idle(idleRpm: 850));
        Assert.Equal(7200f, engine.MaxRpm);
        Assert.Equal(850f, engine.IdleRpm);
        Assert.Equal("Test six", engine.Name);
        // Cylinder volume is 0.086 squared x 0.086 x pi / 4, times six cylinders: about 0.003
        // cubic metres, or 3 litres.
        Assert.Equal(0.086f * 0.086f * 0.086f * 0.7853982f * 6f, engine.Specifications.Volume, 6);
        // Throttle is limited on assignment, so 1.4 reads back as 1.
        engine.Throttle = 1.4f;
        Assert.Equal(1f, engine.Throttle);
    }
}
