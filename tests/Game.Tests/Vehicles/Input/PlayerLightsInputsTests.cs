/*
 * Presses simulated keys and pad buttons and checks both the lights controller's state and the
 * lamps it drives. Car builds a controller with counting lamps and the button component on the
 * same object, and the two Press helpers send a complete press and release. Toggles remember their
 * state between presses, so within a test each press depends on those before it. The tests also
 * cover a missing controller and a disabled or destroyed button component.
 */
using Platform.Input;
using Platform.Testing;
using Quillmar.Vehicles;
using Game.Tests.Vehicles.Others;

namespace Game.Tests.Vehicles.Input;

/// <summary>The light buttons on keyboard and gamepad, switching a car's lamps through its lights controller.</summary>
public sealed class PlayerLightsInputsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (LightsController lights, Dictionary<LightTypes, CountingLamp> lamps, PlayerLightsInputs buttons) Car()
    {
        var (lights, lamps, buttons) = _world.Build(() =>
        {
            // The light cycle gets three entries: nothing, parking, then parking with low beam.
            // The tests for the L key rely on this order and on its length.
            var (l, lamps) = CountingLamp.Car(c => c._sequence =
            [
                new LightsController.Sequence(),
                new LightsController.Sequence(LightTypes.Parking),
                new LightsController.Sequence(LightTypes.Parking, LightTypes.LowBeam),
            ]);
            return (l, lamps, l.GameObject.AddComponent<PlayerLightsInputs>());
        });
        // The new components get one step before a test presses anything.
        _world.Step();
        return (lights, lamps, buttons);
    }

    /// <summary>
    /// One step with the key down and one with it up, so the release is seen too and the next call
    /// with the same key counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    /// <summary>
    /// The default of 0.02 s is a short tap. A longer time, such as the 0.6 s used for DpadUp, lets
    /// a hold complete before the button is released.
    /// </summary>
    private void Press(GamepadButton button, float seconds = 0.02f)
    {
        _world.Gamepad.SetButton(button, true);
        _world.Run(seconds);
        _world.Gamepad.SetButton(button, false);
        _world.Step();
    }

    [Fact]
    public void TheKeyboardTogglesBlinkersHazardFogAndStepsTheLightCycle()
    {
        var (lights, lamps, _) = Car();
        Press(Key.Z);
        Assert.True(lights.LeftBlinker);
        Press(Key.X);
        Assert.True(lights.RightBlinker);
        Press(Key.Z);
        Assert.False(lights.LeftBlinker);
        Press(Key.J);
        Assert.True(lights.Hazard);
        Press(Key.J);
        Assert.False(lights.Hazard);
        // The right signal is still set: the hazard going off leaves it burning.
        Assert.True(lamps[LightTypes.TurnRight].IsOn);
        Press(Key.Semicolon);
        Assert.True(lights.Fog);

        Press(Key.L);
        Assert.True(lamps[LightTypes.Parking].IsOn);
        Assert.False(lamps[LightTypes.LowBeam].IsOn);
        Press(Key.L);
        Assert.True(lamps[LightTypes.LowBeam].IsOn);
        // The third press passes the last entry and wraps round to the empty first one, so both
        // lamps go out.
        Press(Key.L);
        Assert.False(lamps[LightTypes.LowBeam].IsOn);
        Assert.False(lamps[LightTypes.Parking].IsOn);
    }

    [Fact]
    public void TheHighBeamShinesWhileItsButtonIsHeld()
    {
        var (lights, lamps, _) = Car();
        _world.Gamepad.SetButton(GamepadButton.DpadDown, true);
        _world.Run(0.5f);
        Assert.True(lights.HighBeam);
        Assert.True(lamps[LightTypes.HighBeam].IsOn);
        _world.Gamepad.SetButton(GamepadButton.DpadDown, false);
        _world.Step();
        Assert.False(lamps[LightTypes.HighBeam].IsOn);
        // The pad button is already up, so the lamp can only be lit again by the keyboard binding.
        _world.Keyboard.SetKey(Key.K, true);
        _world.Step();
        Assert.True(lamps[LightTypes.HighBeam].IsOn);
    }

    [Fact]
    public void DpadUpTogglesTheHazardOnAPressAndConjugateModeOnAHold()
    {
        var (lights, lamps, _) = Car();
        Press(GamepadButton.DpadUp);
        Assert.True(lights.Hazard);
        Assert.False(lights.Conjugate);
        Press(GamepadButton.DpadLeft);
        Assert.True(lights.LeftBlinker);
        Press(GamepadButton.DpadRight);
        Assert.True(lights.RightBlinker);

        // Held: the press turns the hazard off again, the completed hold switches conjugate mode and keeps the hazard off.
        Press(GamepadButton.DpadUp, 0.6f);
        Assert.True(lights.Conjugate);
        Assert.False(lights.Hazard);
        Assert.All(lamps.Values, l => Assert.True(l.Conjugate));

        // The first hold left the hazard off. Setting it again gives the second hold the same
        // start: the press turns it off, and the completed hold leaves it off while conjugate mode
        // goes back to false.
        lights.Hazard = true;
        Press(GamepadButton.DpadUp, 0.6f);
        Assert.False(lights.Conjugate);
        Assert.False(lights.Hazard);
    }

    [Fact]
    public void WithoutALightsControllerTheButtonsWarnAndDoNothing()
    {
        _world.Build(() => new GameObject("Loose").AddComponent<PlayerLightsInputs>());
        _world.Step();
        // The light cycle, a plain toggle and a completed hold are each tried with no controller
        // to act on.
        Press(Key.L);
        Press(Key.J);
        Press(GamepadButton.DpadUp, 0.6f);
        Assert.Contains(_world.Warnings, w => w.Contains("LightsController"));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void DisabledButtonsSwitchNothingAndDestroyedOnesDisposeTheirActions()
    {
        var (lights, _, buttons) = Car();
        // Taken while the component exists, so the asset can be checked after Destroy.
        var actions = buttons._actions!;
        buttons.Enabled = false;
        Press(Key.J);
        Assert.False(lights.Hazard);
        buttons.Enabled = true;
        Press(Key.J);
        Assert.True(lights.Hazard);

        Object.Destroy(buttons);
        _world.Step();
        Assert.False(Object.Exists(actions.asset));
        Press(Key.J);
        // The hazard was on before the destroy, so a J press that still got through would have
        // turned it off.
        Assert.True(lights.Hazard);
    }
}
