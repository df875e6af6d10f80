/*
 * Drives the player's car in the driving scene with simulated keys and gamepad and checks what the
 * player would see: panels, read-out, camera and lamps. The constructor loads the scene, lets it
 * run for a second and keeps the car, its cockpit and the read-out for the tests. The tests then
 * change an input, step the world and read the result, so a step has to come between input and
 * check.
 */
using Platform.Rendering;
using Platform.UI;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.game.Scenes.FirstScene;

/// <summary>The driving scene headless: the player's car drives from the gamepad, the read-out follows, the lamps follow the driving.</summary>
public sealed class DrivingSceneTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly GameObject _car;
    private readonly Cockpit _cockpit;
    private readonly DrivingHud _hud;

    /// <summary>
    /// Runs before every test. The second of running time lets the car settle, so the tests begin
    /// at a standstill in first gear.
    /// </summary>
    public DrivingSceneTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(Quillmar.Scenes.FirstScene.Name);
        _world.Run(1f);
        _car = Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;
        _cockpit = _car.GetComponent<Cockpit>()!;
        _hud = Object.FindFirstObjectByType<DrivingHud>()!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Collects the lamps of one type from the car's whole hierarchy on each call.
    /// </summary>
    private ILightModule[] Lamps(LightTypes type) => _car.GetComponentsInChildren<ILightModule>().Where(l => l.Type == type).ToArray();

    private static string Shown(Text? text) => text!.Value;

    /// <summary>
    /// Down for one step, up for the next, so pressing the same key twice counts as two presses.
    /// </summary>
    private void Press(Platform.Input.Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    [Fact]
    public void TheScreenKeysOpenAndCloseTheirPanels()
    {
        Press(Platform.Input.Key.F4);
        Assert.NotNull(Object.FindFirstObjectByType<ReplayControls>());
        Press(Platform.Input.Key.F4);
        Assert.Null(Object.FindFirstObjectByType<ReplayControls>());

        // These panels are detected by the number of canvases, so the check compares with the
        // count beforehand rather than a fixed number.
        int before = Object.FindObjectsByType<Canvas>().Length;
        Press(Platform.Input.Key.F1);
        Assert.Equal(before + 1, Object.FindObjectsByType<Canvas>().Length);
        Press(Platform.Input.Key.F1);
        Assert.Equal(before, Object.FindObjectsByType<Canvas>().Length);
        Press(Platform.Input.Key.F5);
        Assert.Equal(before + 1, Object.FindObjectsByType<Canvas>().Length);
    }

    [Fact]
    public void HoldingTheThrottleDrivesDownTheStraightAndTheReadOutShowsIt()
    {
        Assert.Equal(Quillmar.Scenes.FirstScene.Name, SceneManager.GetActiveScene().Name);
        // Standstill values, checked first so that the later ones are known to come from driving.
        Assert.Equal("0 km/h", Shown(_hud._speedText));
        Assert.Equal("S1", Shown(_hud._gearText));
        var start = _car.Transform.Position;

        _world.Gamepad.SetRightTrigger(1f);
        _world.Run(5f);

        // The straight runs along positive Z, so the difference in Z is the distance driven.
        float travelled = _car.Transform.Position.Z - start.Z;
        Assert.True(travelled > 60f, $"moved {travelled:F1} m");
        Assert.True(_hud.ShownSpeed > 50, $"the read-out shows {_hud.ShownSpeed} km/h");
        Assert.Equal($"{_hud.ShownSpeed} km/h", Shown(_hud._speedText));
        // The read-out shows the size of the speed without its sign, rounded: -12.6 km/h would
        // show as 13.
        Assert.Equal((int)MathF.Round(MathF.Abs(_cockpit.Speed)), _hud.ShownSpeed);
        // The literal 0 before the unit demands a value in steps of ten: "3450 rpm" passes, "3457
        // rpm" doesn't. Torque below follows the same pattern but may be negative, as may power.
        Assert.Matches(@"^\d+0 rpm$", Shown(_hud._rpmText));
        Assert.Matches(@"^S\d$", Shown(_hud._gearText));
        Assert.Matches(@"^-?\d+0 N m$", Shown(_hud._torqueText));
        Assert.Matches(@"^-?\d+ kW$", Shown(_hud._powerText));

        // The chase camera stays behind the car.
        var camera = Camera.Main!;
        // The car drives towards positive Z, so a positive difference means that the camera is
        // behind it.
        Assert.InRange(_car.Transform.Position.Z - camera.Transform.Position.Z, 5f, 9f);
        Assert.InRange(camera.Transform.Position.Y, 1.5f, 4f);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void BrakeLampsLightWithTheBrakePedalAndReverseLampsWhileReversing()
    {
        Assert.All(Lamps(LightTypes.Brake), l => Assert.False(l.IsOn));
        _world.Keyboard.SetKey(Platform.Input.Key.S, true);
        _world.Step();
        // At a standstill the held brake backs the car up; the cockpit releases the brake as it selects reverse.
        Assert.True(_world.RunUntil(() => _cockpit.TCU.CurrentState == TCU.States.Reverse, 1f));
        // Speed is negative in reverse. Waiting until the car really moves backwards makes sure
        // that the W key below has something to brake.
        Assert.True(_world.RunUntil(() => _cockpit.Speed < -10f, 6f));
        Assert.All(Lamps(LightTypes.Reverse), l => Assert.True(l.IsOn));
        Assert.All(Lamps(LightTypes.Brake), l => Assert.False(l.IsOn));

        // The throttle pedal brakes a reversing car: the brake lamps light.
        _world.Keyboard.SetKey(Platform.Input.Key.S, false);
        _world.Keyboard.SetKey(Platform.Input.Key.W, true);
        _world.Step();
        // A second step lets the pedal change travel on to the lamps before they are read.
        _world.Step();
        Assert.All(Lamps(LightTypes.Brake), l => Assert.True(l.IsOn));
        // W is still held, so the car slows down until the gearbox goes back to Sport. From then
        // on the same pedal is throttle again, and both lamp types must go out.
        Assert.True(_world.RunUntil(() => _cockpit.TCU.CurrentState == TCU.States.Sport, 4f));
        // The lamps are read one step after the gearbox change, so they have had time to follow
        // it.
        _world.Step();
        Assert.All(Lamps(LightTypes.Reverse), l => Assert.False(l.IsOn));
        Assert.All(Lamps(LightTypes.Brake), l => Assert.False(l.IsOn));
    }

    [Fact]
    public void TheCarStartsWithDaytimeLightsAndTheLightButtonStepsThroughTheCycle()
    {
        // Assert.All passes on an empty array, so the daytime lamps are first shown to exist.
        Assert.NotEmpty(Lamps(LightTypes.DRL));
        Assert.All(Lamps(LightTypes.DRL), l => Assert.True(l.IsOn));
        Assert.All(Lamps(LightTypes.LowBeam), l => Assert.False(l.IsOn));
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _world.Keyboard.SetKey(Platform.Input.Key.L, true);
            _world.Step();
            _world.Keyboard.SetKey(Platform.Input.Key.L, false);
            _world.Step();
            shown.Add($"DRL {Lamps(LightTypes.DRL).All(l => l.IsOn)}, low beam {Lamps(LightTypes.LowBeam).All(l => l.IsOn)}");
        }
        // The first press changes neither of the two lamp types looked at here, the second adds
        // the low beam, and the third turns both off.
        Assert.Equal(["DRL True, low beam False", "DRL True, low beam True", "DRL False, low beam False"], shown);
    }
}
