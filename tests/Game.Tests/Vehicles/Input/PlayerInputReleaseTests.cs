/*
 * Checks that a full-screen panel zeroes the car's controls while the pad is still held, and that
 * closing it brings the held values back. The constructor loads the first scene, lets it run and
 * finds the car; the tests then work on that car through the shared fields. A second test covers a
 * panel that must not release the controls.
 */
using Platform.Input;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Input;

/// <summary>The driving scene's car with the pad's throttle held while full-screen panels come and go.</summary>
public sealed class PlayerInputReleaseTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly GameObject _car;
    private readonly Cockpit _cockpit;

    public PlayerInputReleaseTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(FirstScene.Name);
        _world.Run(1f);
        // The car comes from the loaded scene and is recognised by its PlayerOutputs, so a second
        // object with that component would make this pick ambiguous.
        _car = Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;
        _cockpit = _car.GetComponent<Cockpit>()!;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.F5)]
    [InlineData(Key.Escape)]
    public void AFullScreenPanelLetsGoOfTheCarAndClosingItHandsTheControlsBack(Key panel)
    {
        _world.Gamepad.SetRightTrigger(1f);
        _world.Gamepad.SetLeftStick(new Vector2(0.6f, 0f));
        _world.Gamepad.SetButton(GamepadButton.West, true);
        _world.Run(2f);
        Assert.Equal(1f, _cockpit.Throttle);
        Assert.True(_cockpit.Steering > 0.1f);
        Assert.True(_cockpit.Handbrake > 0.5f);
        var inputs = _car.GetComponent<PlayerInputs>()!;
        var lights = _car.GetComponent<LightsController>()!;

        // Trigger, stick and West button stay held from here on, so the zeros below come from the
        // release and not from the pad.
        _world.Tap(panel);
        _world.Tap(Key.Z);
        _world.Gamepad.SetButton(GamepadButton.DpadLeft, true);
        _world.Run(0.5f);

        Assert.True(_car.GetComponent<PlayerInputRelease>()!.Released);
        Assert.Equal((0f, 0f, 0f, 0f, false), (_cockpit.Throttle, _cockpit.Brake, _cockpit.Steering, _cockpit.Handbrake, _cockpit.Horn));
        Assert.False(lights.LeftBlinker, "the d-pad moves through the panel, not the blinkers");
        Assert.True(inputs.Enabled, "the input stays on, so closing the panel does not start the engine again");
        _world.Gamepad.SetButton(GamepadButton.DpadLeft, false);

        // The same key closes the panel. Steering has to climb again from zero, and 0.3 s leaves
        // it time to pass 0.1.
        _world.Tap(panel);
        _world.Run(0.3f);

        Assert.False(_car.GetComponent<PlayerInputRelease>()!.Released);
        Assert.Equal(1f, _cockpit.Throttle);
        Assert.True(_cockpit.Steering > 0.1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheMusicPanelIsNotFullScreenSoTheCarDrivesOn()
    {
        _world.Gamepad.SetRightTrigger(1f);
        _world.Run(1f);
        _world.Tap(Key.F2);
        _world.Run(0.5f);
        Assert.Equal(1f, _cockpit.Throttle);
        Assert.False(_car.GetComponent<PlayerInputRelease>()!.Released);
    }
}
