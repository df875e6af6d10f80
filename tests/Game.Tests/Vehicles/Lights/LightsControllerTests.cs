/*
 * Tests how a lights controller turns its flags, events and sequences into switching of the lamp
 * modules below it. Each test builds a car of counting lamps through Car, changes the controller
 * and compares the lit kinds reported by On. The controller's stored flags are checked separately
 * from the lamps, because several paths switch lamps without storing anything. Dispose ends the
 * world that each test gets for itself.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Others;

public sealed class LightsControllerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (LightsController lights, Dictionary<LightTypes, CountingLamp> lamps) Car(Action<LightsController>? setUp = null)
    {
        var car = _world.Build(() => CountingLamp.Car(setUp));
        // One step lets the controller apply its stored state, so tests begin after the start-up
        // switching and its effect on the counters.
        _world.Step();
        return car;
    }

    /// <summary>
    /// Sorted by enum value, so expected arrays must list kinds in declaration order of value, not
    /// in the order they were switched.
    /// </summary>
    private static LightTypes[] On(Dictionary<LightTypes, CountingLamp> lamps)
        => lamps.Values.Where(l => l.IsOn).Select(l => l.Kind).Order().ToArray();

    [Fact]
    public void BeamsAndFogSwitchTheirOwnLampsOnceEach()
    {
        var (lights, lamps) = Car();
        lights.LowBeam = true;
        // Repeating the same value must not reach the lamp, or the count below would be 3 instead
        // of 2.
        lights.LowBeam = true;
        lights.HighBeam = true;
        lights.Fog = true;
        lights.DRL = true;
        Assert.Equal([LightTypes.DRL, LightTypes.LowBeam, LightTypes.HighBeam, LightTypes.Fog], On(lamps));
        // Once at start (applying the stored state), once for the change.
        Assert.Equal(2, lamps[LightTypes.LowBeam].Switches);

        lights.HighBeam = false;
        lights.LowBeam = false;
        Assert.Equal([LightTypes.DRL, LightTypes.Fog], On(lamps));
        Assert.False(lights.LowBeam);
    }

    [Fact]
    public void TheStoredStateOfDaytimeLightsBeamsAndHazardIsShownAtStart()
    {
        // Fields are set directly, before the controller starts, to imitate saved state. Fog and
        // the left blinker are set too but are not applied at start: Fog stays dark, and TurnLeft
        // is lit only as part of the hazard, which lights both sides.
        var (_, lamps) = Car(l => { l._drl = true; l._highBeam = true; l._hazard = true; l._fog = true; l._leftBlinker = true; });
        Assert.Equal([LightTypes.DRL, LightTypes.HighBeam, LightTypes.TurnLeft, LightTypes.TurnRight, LightTypes.Hazard], On(lamps));
    }

    /// <summary>
    /// The threshold is exclusive: 0.1 leaves the lamps dark and 0.11 lights them.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(1f, true)]
    public void BrakeLampsLightAboveATenthOfBraking(float braking, bool lit)
    {
        var (lights, lamps) = Car();
        lights.UpdateBrakeLights(braking);
        Assert.Equal(lit, lamps[LightTypes.Brake].IsOn);
    }

    [Fact]
    public void TheReverseEventSwitchesTheLampsButNotTheStoredFlag()
    {
        var (lights, lamps) = Car();
        lights.UpdateReverse(true);
        Assert.True(lamps[LightTypes.Reverse].IsOn);
        // UpdateReverse drives the lamps only; the property setter, used further down, is the
        // other way to light them.
        Assert.False(lights.Reverse);
        lights.UpdateReverse(false);
        Assert.False(lamps[LightTypes.Reverse].IsOn);
        lights.Reverse = true;
        Assert.True(lamps[LightTypes.Reverse].IsOn);
    }

    [Fact]
    public void BlinkersAndHazard()
    {
        var (lights, lamps) = Car();
        lights.LeftBlinker = true;
        Assert.Equal([LightTypes.TurnLeft], On(lamps));
        lights.LeftBlinker = false;
        lights.RightBlinker = true;
        Assert.Equal([LightTypes.TurnRight], On(lamps));
        lights.RightBlinker = false;

        lights.Hazard = true;
        Assert.Equal([LightTypes.TurnLeft, LightTypes.TurnRight, LightTypes.Hazard], On(lamps));
        lights.Hazard = false;
        Assert.Empty(On(lamps));
        // The hazard borrows the turn lamps without setting the blinker flags, so nothing is left
        // on once it ends.
        Assert.False(lights.LeftBlinker);
    }

    [Fact]
    public void SwitchingTheHazardOffKeepsATurnSignalThatIsStillOn()
    {
        var (lights, lamps) = Car();
        lights.LeftBlinker = true;
        lights.Hazard = true;
        lights.Hazard = false;
        // Switching the hazard off falls back to the blinker flags: the left flag is still set, so
        // its lamp stays lit while the right one goes dark.
        Assert.Equal([LightTypes.TurnLeft], On(lamps));
        Assert.True(lights.LeftBlinker);
    }

    [Fact]
    public void CancellingATurnSignalUnderTheHazardKeepsItsLampFlashing()
    {
        var (lights, lamps) = Car();
        lights.Hazard = true;
        lights.RightBlinker = true;
        lights.RightBlinker = false;
        // The blinker's off switch must not darken a lamp that the hazard still needs.
        Assert.Equal([LightTypes.TurnLeft, LightTypes.TurnRight, LightTypes.Hazard], On(lamps));
    }

    [Fact]
    public void ConjugateModeIsSetOnEveryModule()
    {
        var (lights, lamps) = Car();
        lights.Conjugate = true;
        Assert.All(lamps.Values, l => Assert.True(l.Conjugate));
        lights.Conjugate = false;
        Assert.All(lamps.Values, l => Assert.False(l.Conjugate));
    }

    [Fact]
    public void TheLightCycleStartsWithItsSecondStepAndWraps()
    {
        // Step 0 is empty and means all dark. The index starts at 0 and is advanced before it is
        // applied, so the first call shows step 1 and the third wraps to 0, switching off what
        // step 2 had lit.
        var (lights, lamps) = Car(l => l._sequence =
        [
            new LightsController.Sequence(),
            new LightsController.Sequence(LightTypes.Parking),
            new LightsController.Sequence(LightTypes.Parking, LightTypes.LowBeam),
        ]);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            lights.CycleSequence();
            shown.Add($"{lights.SequenceIndex}: {string.Join(" ", On(lamps))}");
        }
        Assert.Equal(["1: Parking", "2: LowBeam Parking", "0: ", "1: Parking"], shown);
        // Sequences leave the stored flags alone.
        Assert.False(lights.LowBeam);
    }

    [Fact]
    public void AnEmptyCycleSwitchesNothing()
    {
        var (lights, lamps) = Car();
        lights.CycleSequence();
        // An explicit index into an empty list must be ignored rather than throw, and must leave
        // the index at 0.
        lights.UpdateSequence(5);
        Assert.Empty(On(lamps));
        Assert.Equal(0, lights.SequenceIndex);
    }

    [Fact]
    public void ModulesAddedAfterWakeAreNotSwitched()
    {
        var (lights, _) = Car();
        // The lamp joins the hierarchy after the controller has woken and stepped. It stays dark
        // because the controller does not search for modules again when a flag changes.
        var late = new GameObject("Late").AddComponent<CountingLamp>();
        late.Kind = LightTypes.Fog;
        late.Transform.SetParent(lights.Transform, false);
        lights.Fog = true;
        Assert.False(late.IsOn);
    }
}
