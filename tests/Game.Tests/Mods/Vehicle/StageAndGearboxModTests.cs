/*
 * Checks how the stage and gearbox mods change the Engine and Gearbox components that sit on the
 * same object. Stage tests sample the torque curve before and after setting a stage and compare
 * the two, since a stage adds torque to the stock curve. They also check that the engine's peak
 * figures, power curve and change event keep up. Gearbox tests assign whole ratio arrays and check
 * which ones are taken, copied or raised to the minimum.
 */
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Mods;

namespace Game.Tests.Mods.Vehicle;

/// <summary>Engine stages reshape the engine's torque curve by differences; the gearbox mod swaps whole ratio sets.</summary>
public sealed class StageAndGearboxModTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A 1,000 rpm-span test engine whose stock curve is 200 N m flat rising to 300 N m at the top.
    private (Engine Engine, StageMod Stage) EngineWithStages()
    {
        return _world.Build(() =>
        {
            var go = new GameObject("Engine");
            var engine = go.AddComponent<Engine>();
            // Curve values are fractions of _maxTorque, which is held in kgf m. Two thirds of 300
            // N m gives 200 N m up to the middle key, and the last key gives the full 300.
            engine._specs = new Engine.Specs
            {
                _torqueCurve = new AnimationCurve(new Keyframe(0f, 2f / 3f), new Keyframe(0.5f, 2f / 3f), new Keyframe(1f, 1f)),
                _maxTorque = 300f / Engine.KgfmToNm,
                _maxRpm = 6000,
            };
            engine._idleActuator = new Engine.IdleActuator { steps = 1, stepsDelay = 0.1f };
            var stage = go.AddComponent<StageMod>();
            stage._stages = 4;
            // The 100 N m is the gain at the top stage; with four stages each adds 25, so stage 2
            // gives 50.
            stage._torque = 100f;
            return (engine, stage);
        });
    }

    /// <summary>
    /// Takes 101 evenly spaced samples from 0 to 1, both ends included.
    /// </summary>
    private static float[] AtKeys(AnimationCurve curve) => Enumerable.Range(0, 101).Select(i => curve.Evaluate(i / 100f)).ToArray();

    [Fact]
    public void StagesAddTheirShareAtEveryKeyWhateverThePathAndStockComesBack()
    {
        var (engine, stage) = EngineWithStages();
        var stock = AtKeys(engine.TorqueCurve);
        var raised = new List<int>();
        stage.OnValueChanged.AddListener(raised.Add);

        // The stages run 2, 4, 0 to show that the path leaves no trace. Adding stage 4 in full on
        // top of stage 2 would give 150 N m instead of 100, and stage 0 must remove exactly what
        // was added.
        stage.Value = 2;
        Assert.All(AtKeys(engine.TorqueCurve).Zip(stock), p => Assert.Equal(p.Second + 50f, p.First, 3));
        stage.Value = 4;
        Assert.All(AtKeys(engine.TorqueCurve).Zip(stock), p => Assert.Equal(p.Second + 100f, p.First, 3));
        Assert.Equal(StageMod.CurveKeys, engine.TorqueCurve.length);
        stage.Value = 0;
        Assert.All(AtKeys(engine.TorqueCurve).Zip(stock), p => Assert.Equal(p.Second, p.First, 3));
        Assert.Equal([2, 4, 0], raised);
    }

    [Fact]
    public void AStageAboveTheTopIsTheTopAndTheSameStageTouchesNothing()
    {
        var (engine, stage) = EngineWithStages();
        // With four stages, 7 is brought down to 4, and reading the value back gives 4.
        stage.Value = 7;
        Assert.Equal(4, stage.Value);
        // The curve is captured and the event hooked only after the first change, so both watch
        // just the repeated assignment. Comparing references also catches a rebuild that would
        // give equal values.
        var curve = engine.TorqueCurve;
        int notices = 0;
        engine.OnTorqueChanged += () => notices++;
        stage.Value = 4;
        Assert.Same(curve, engine.TorqueCurve);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void TheEnginesFiguresFollowAStage()
    {
        var (engine, stage) = EngineWithStages();
        // Sampled up to 0.99 of the rev range, just short of the 300 N m at the top.
        Assert.InRange(engine.MaxTorque, 299f, 300f);
        // The stock figures are read before the stage changes, so that out-of-date figures would
        // show up in the comparisons below.
        float stockPower = engine.MaxPower;
        var stockPowerCurve = engine.PowerCurve;
        int notices = 0;
        engine.OnTorqueChanged += () => notices++;

        stage.Value = 2;

        // One change of stage raises the event once, however many figures depend on it.
        Assert.Equal(1, notices);
        // The same peak plus the 50 N m of stage 2.
        Assert.InRange(engine.MaxTorque, 347f, 350.1f);
        // Power at 0.99 x 6,000 rpm: about 349 N m x 622 rad/s = 217 kW.
        Assert.InRange(engine.MaxPower, 215f, 218f);
        Assert.True(engine.MaxPower > stockPower);
        Assert.NotSame(stockPowerCurve, engine.PowerCurve);
        Assert.True(engine.PowerCurve.Evaluate(0.5f) > stockPowerCurve.Evaluate(0.5f));
    }

    private GearboxMod Gearbox(float[] ratios) => _world.Build(() =>
    {
        var go = new GameObject("Gearbox");
        var gearbox = go.AddComponent<Gearbox>();
        gearbox._ratios = ratios;
        var mod = go.AddComponent<GearboxMod>();
        mod._gearbox = gearbox;
        return mod;
    });

    [Fact]
    public void TheGearboxModTakesOnlyRatioSetsOfTheGearboxsLengthAndKeepsItsOwnCopy()
    {
        var mod = Gearbox([3.5f, 2.5f, 1.8f, 1.4f, 1.1f, 0.9f]);
        var gearbox = mod._gearbox!;
        // Reading the mod returns the gearbox's own array, not a copy.
        Assert.Same(gearbox.Ratios, mod.Value);

        // Five ratios do not fit six gears, so the whole set is ignored and none of its values are
        // taken over.
        mod.Value = [3f, 2f, 1.5f, 1.2f, 1f];
        Assert.Equal([3.5f, 2.5f, 1.8f, 1.4f, 1.1f, 0.9f], gearbox.Ratios);

        var mine = new[] { 3f, 2f, 1.5f, 1.2f, 1f, 0.8f };
        mod.Value = mine;
        // Altering the caller's array after the assignment must not reach the gearbox, so the
        // first ratio stays 3.
        mine[0] = 9f;
        Assert.Equal([3f, 2f, 1.5f, 1.2f, 1f, 0.8f], gearbox.Ratios);
        Assert.Equal(6, gearbox.GearsCount);
    }

    [Fact]
    public void RatiosPushedBelowTheFloorStopThereSoNoForwardGearIsNeutralOrBackwards()
    {
        var mod = Gearbox([3f, 1f, 0.5f]);
        // Only the values below the floor are raised, here 0 and -0.4; 2.9 passes unchanged.
        mod.Value = [2.9f, 0f, -0.4f];
        Assert.Equal([2.9f, GearboxMod.MinRatio, GearboxMod.MinRatio], mod._gearbox!.Ratios);
        // Every ordered comparison with NaN is false, so a plain "less than the floor" test would
        // let it through. It must end up at MinRatio like any other unusable ratio.
        mod.Value = [float.NaN, 1f, 0.3f];
        Assert.Equal([GearboxMod.MinRatio, 1f, 0.3f], mod.Value);
        Assert.Empty(_world.Errors);
    }
}
