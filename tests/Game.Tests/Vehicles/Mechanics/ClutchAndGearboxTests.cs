/*
 * Tests the clutch and the gearbox as separate links of the drive chain, with a recording output
 * standing in for whatever follows them. Torque and inertia travel down the chain in TorqueUpdate;
 * speed comes back up through RpmUpdate, which takes the output's rpm and returns the input's.
 * Tests therefore call TorqueUpdate first, set ReturnRpm on the recorder, then call RpmUpdate.
 * Other tests cover the repair of bad ratios and the swapping of one gearbox for another.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

public sealed class ClutchAndGearboxTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (Engine engine, Clutch clutch, RecordingOutput output) EngineClutch(float maxTorqueNm)
    {
        return _world.Build(() =>
        {
            var car = new GameObject("Car");
            var engineObject = new GameObject("Engine");
            engineObject.Transform.SetParent(car.Transform);
            // Specs takes kilogram-force metres, so the wanted newton metres are divided by
            // 9.80665; a flat curve of 1 then gives exactly maxTorqueNm at every speed.
            var engine = Parts.AddEngine(engineObject, Parts.Specs(Parts.Flat(1f), maxTorqueNm / 9.80665f));
            var clutchObject = new GameObject("Clutch");
            clutchObject.Transform.SetParent(car.Transform);
            var clutch = clutchObject.AddComponent<Clutch>();
            var output = clutchObject.AddComponent<RecordingOutput>();
            // Links are set as fields inside the build, so they are in place before the components
            // wake.
            clutch._output = output;
            engine._output = clutch;
            return (engine, clutch, output);
        });
    }

    private (Gearbox gearbox, RecordingOutput output) GearboxWithOutput(float[] ratios, float reverse = 3.2f)
    {
        return _world.Build(() =>
        {
            var go = new GameObject("Gearbox");
            var gearbox = go.AddComponent<Gearbox>();
            gearbox._ratios = ratios;
            gearbox._reverseRatio = reverse;
            var output = go.AddComponent<RecordingOutput>();
            gearbox._output = output;
            return (gearbox, output);
        });
    }

    [Fact]
    public void AnOpenClutchPassesOnlyItsOwnDrag()
    {
        var (_, clutch, output) = EngineClutch(400f);
        clutch.Coppled = 0f;
        clutch._inputValues.angularVelocity = 300f;
        clutch._outputValues.angularVelocity = 20f;

        clutch.TorqueUpdate(0.02f, 350f, 0.2f);

        // With the values used here this is 0.025 N m, acting against the output's rotation. None
        // of the 350 N m from the engine gets through, and the output sees only the clutch's own
        // inertia of 0.05.
        float drag = 0.05f * 0.05f * 20f * 0.5f;
        Assert.Equal(-drag, clutch.OutputValues.torque, 5);
        Assert.Equal(-drag, output.LastTorque, 5);
        Assert.Equal(0.05f, output.LastInertia, 6);
        // The torque not passed on is kept as remaining torque, which here is all of the input
        // torque.
        Assert.Equal(clutch.InputValues.torque, clutch._remainingTorque, 4);
        Assert.False(clutch.IsSlipping);
    }

    [Fact]
    public void AClosedClutchHoldsTheEngineMaximumAndSyncsWithTenPercentMore()
    {
        var (engine, clutch, output) = EngineClutch(400f);
        // The limit is taken from the engine's maximum torque, not from a setting on the clutch.
        Assert.Equal(400f, clutch.MaxTorque, 2);
        clutch.Coppled = 1f;
        clutch._inputValues.angularVelocity = 500f;
        clutch._outputValues.angularVelocity = 0f;

        clutch.TorqueUpdate(0.02f, 300f, engine._inertia);
        // The input turns at 500 rad/s against a standing output, so the clutch transmits its full
        // 400 N m, more than the 300 N m fed in.
        Assert.Equal(400f, clutch.OutputValues.torque, 2);
        // Closed, the clutch passes the engine's inertia on in full: 1 x 0.2 + 0.05 = 0.25.
        Assert.Equal(1f * 0.2f + 0.05f, output.LastInertia, 5);

        // Gearbox side held at rest: the sync pass may pull the engine down by 440 N m only.
        output.ReturnRpm = 0f;
        float inertiaIn = 0.025f + 0.2f;
        // Input speed after the torque step alone, before the sync pass. The sync may then remove
        // at most 440 / 0.225 x 0.02, about 39.1 rad/s; 9.5493 converts rad/s to rpm.
        float free = 500f + (clutch.InputValues.torque - clutch.OutputValues.torque) / inertiaIn * 0.02f;
        float rpm = clutch.RpmUpdate(0.02f, 0.2f);
        Assert.Equal((free - 440f / inertiaIn * 0.02f) * 9.5493f, rpm, 0);
        Assert.Equal(0.25f, output.LastRpmInertia, 5);
    }

    [Fact]
    public void TheClutchCouplingIsClampedAndItsEngineIsFoundBesideIt()
    {
        var (engine, clutch, _) = EngineClutch(400f);
        // The helper never assigns _engine; the clutch finds the engine on a sibling object under
        // the same car.
        Assert.Same(engine, clutch._engine);
        clutch.Coppled = 1.7f;
        Assert.Equal(1f, clutch.Coppled);
        clutch.Coppled = -1f;
        Assert.Equal(0f, clutch.Coppled);
    }

    [Fact]
    public void InNeutralOnlyTheOutputDragRemainsAndTheInputSpinsFree()
    {
        var (gearbox, output) = GearboxWithOutput([3.5f, 2f, 1.4f]);
        gearbox.CurrentGear = 0;
        gearbox._outputValues.angularVelocity = 40f;

        gearbox.TorqueUpdate(0.02f, 200f, 0.3f);
        Assert.Equal(-0.05f * 0.05f * 40f * 0.5f, gearbox.OutputValues.torque, 5);
        Assert.Equal(0.025f, output.LastInertia, 5);

        output.ReturnRpm = 600f;
        float rpm = gearbox.RpmUpdate(0.02f, 0.3f);
        // The 600 rpm reported by the output is ignored in neutral. The input speeds up from rest
        // under its own torque: 200 / 0.325 x 0.02 is about 12.3 rad/s, or 117.5 rpm.
        Assert.Equal(200f / (0.025f + 0.3f) * 0.02f * 9.5493f, rpm, 1);
    }

    [Fact]
    public void ReverseTurnsTheOutputAgainstTheInput()
    {
        var (gearbox, output) = GearboxWithOutput([3.5f, 2f, 1.4f], reverse: 3.2f);
        gearbox.CurrentGear = -1;
        Assert.Equal(-3.2f, gearbox.GetGearRatio());

        gearbox.TorqueUpdate(0.02f, 100f, 0.2f);
        Assert.True(output.LastTorque < 0f);

        output.ReturnRpm = 500f;
        float inputRpm = gearbox.RpmUpdate(0.02f, 0.2f);
        // The sign of the ratio flips the speed as well as the torque: 500 rpm at the output
        // becomes -1600 rpm at the input.
        Assert.Equal(-3.2f * 500f, inputRpm, 0);
        Assert.True(gearbox.InputValues.angularVelocity < 0f && gearbox.OutputValues.angularVelocity > 0f);

        // Dividing by the recorder's factor leaves the rpm it was asked about: 3000 / -3.2 =
        // -937.5.
        Assert.Equal(-937.5f, gearbox.RpmToSpeed(3000f, -1) / output.SpeedPerRpm, 2);
        Assert.Equal(-937.5f, output.LastSpeedQuery, 2);
    }

    [Fact]
    public void InGearTheShaftsTurnTogetherThroughTheRatio()
    {
        var (gearbox, output) = GearboxWithOutput([3.5f, 2f, 1.4f]);
        gearbox.CurrentGear = 2;

        gearbox.TorqueUpdate(0.02f, 100f, 0.2f);
        float inputTorque = 100f - 0f;
        Assert.Equal(2f * inputTorque, output.LastTorque, 3);
        // Inertia seen through a gear grows with the square of the ratio: 0.025 + 2 x 2 x 0.225 =
        // 0.925. Torque grows only with the ratio itself.
        Assert.Equal(0.025f + 4f * (0.025f + 0.2f), output.LastInertia, 5);

        output.ReturnRpm = 1000f;
        Assert.Equal(2000f, gearbox.RpmUpdate(0.02f, 0.2f), 0);
    }

    [Fact]
    public void RoadSpeedIsZeroInNeutralOrWithoutOutput()
    {
        var (gearbox, _) = GearboxWithOutput([3.5f, 2f]);
        Assert.Equal(0f, gearbox.RpmToSpeed(3000f, 0));
        Assert.Equal(3000f / 2f, gearbox.RpmToSpeed(3000f, 2), 3);

        // Without an output there is nothing to turn rpm into road speed, so the answer is 0 even
        // in gear.
        gearbox.Output = null;
        Assert.Equal(0f, gearbox.RpmToSpeed(3000f, 1));
        Assert.Equal(2, gearbox.GearsCount);
        Assert.Equal(gearbox.GearsCount, gearbox.GearCount);
        Assert.Equal(0f, gearbox.GetGearRatio(0));
    }

    [Fact]
    public void AZeroRatioIsReportedAndReplacedSoSpeedsStayFinite()
    {
        var (gearbox, output) = GearboxWithOutput([3.5f, 0f, 1.4f, float.NaN]);

        Assert.Contains(_world.Errors, e => e.Contains("gear 2") && e.Contains("positive"));
        Assert.Contains(_world.Errors, e => e.Contains("gear 4"));
        // A ratio that is zero, negative or not a number takes the value of the gear before it.
        // Messages count gears from 1, so index 1 is reported as gear 2.
        Assert.Equal([3.5f, 3.5f, 1.4f, 1.4f], gearbox.Ratios);
        gearbox.CurrentGear = 2;
        Assert.True(float.IsFinite(gearbox.RpmToSpeed(6000f)));

        // The property setter applies the same repair as waking does.
        gearbox.Ratios = [2.5f, -1f];
        Assert.Equal([2.5f, 2.5f], gearbox.Ratios);
        Assert.Contains(_world.Errors, e => e.Contains("gear 2 has ratio -1"));

        output.ReturnRpm = 700f;
        gearbox.TorqueUpdate(0.02f, 250f, 0.2f);
        Assert.True(float.IsFinite(gearbox.RpmUpdate(0.02f, 0.2f)));
    }

    [Fact]
    public void AZeroReverseRatioIsReportedAndReplaced()
    {
        var (gearbox, _) = GearboxWithOutput([3.1f, 2f], reverse: 0f);

        Assert.Contains(_world.Errors, e => e.Contains("reverse ratio"));
        // A bad reverse ratio falls back to first gear's 3.1 and is still returned as negative.
        Assert.Equal(-3.1f, gearbox.GetGearRatio(-1));
    }

    [Fact]
    public void ASwappedGearboxTakesOverGearStateOutputAndFeeder()
    {
        var (clutch, old, replacement, end) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var a = new GameObject("Clutch"); a.Transform.SetParent(car.Transform);
            var clutch = a.AddComponent<Clutch>();
            var b = new GameObject("Old"); b.Transform.SetParent(car.Transform);
            var old = b.AddComponent<Gearbox>();
            old._ratios = [3f, 2f];
            var c = new GameObject("New"); c.Transform.SetParent(car.Transform);
            var replacement = c.AddComponent<Gearbox>();
            replacement._ratios = [4f, 3f, 2f];
            var end = b.AddComponent<RecordingOutput>();
            clutch._output = old;
            old._output = end;
            return (clutch, old, replacement, end);
        });
        old.CurrentGear = 2;
        old._inputValues.angularVelocity = 123f;

        // Matching against a unit of another kind must change nothing, so the clutch still feeds
        // the old gearbox.
        replacement.MatchValues(clutch);
        Assert.Same(old, clutch.Output);

        replacement.MatchValues(old);

        // The swap rewires both ends: the clutch now feeds the replacement, which takes over the
        // old output, while the old gearbox is left with none. Gear and shaft speed carry over,
        // but the replacement keeps its own ratios.
        Assert.Same(replacement, clutch.Output);
        Assert.Same(end, replacement.Output);
        Assert.Null(old.Output);
        Assert.Equal(2, replacement.CurrentGear);
        Assert.Equal(123f, replacement.InputValues.angularVelocity);
        Assert.Equal([4f, 3f, 2f], replacement.Ratios);
    }
}
