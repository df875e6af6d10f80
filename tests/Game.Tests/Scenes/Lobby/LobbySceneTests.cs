/*
 * Loads the lobby with automatic sign-in switched off and checks the globe's data, picking,
 * labels, time control and gamepad. The login is changed before the scene loads, and one step lets
 * the scene's objects start before a test reads them. The map, city, effects and camera
 * controllers are reached through their static instances, so they are valid only while the lobby
 * is loaded. Most steps last a sixtieth of a second, which keeps timed movement predictable.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Lobby;

/// <summary>The lobby globe headless: the shipped data builds countries and cities, the pointer picks countries, labels appear, and leaving restores time.</summary>
public sealed class LobbySceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LobbySceneTests()
    {
        Screen.SetResolution(1280, 720, false);
        GameScenes.Register();
        // The globe alone: no backend is asked.
        Authentication.GuestLogin.Ensure()._autoLogin = false;
        SceneManager.LoadScene(LobbyScene.Name);
        _world.Step(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheShippedDataBuildsEveryCountryAndTheCityTableWithoutErrors()
    {
        Assert.Empty(_world.Errors);
        var map = WorldMapManager.instance!;
        Assert.True(map.countries.Count > 150, $"{map.countries.Count} countries");
        var france = map.countries.Single(c => c.Name == "France");
        // Population is counted in thousands, so 10,000 stands for ten million people.
        Assert.True(france.Population > 10_000f, $"France {france.Population}K");
        Assert.True(CityManager.instance!.Citys.Count > 1000);
        var paris = CityManager.instance.Citys.Single(c => c.Name == "Paris");
        // The city must point to the very country object in the map's list, not to an equal copy.
        Assert.Same(france, paris.country);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheCountryUnderTheMouseIsPickedWithItsMapCoordinate()
    {
        var cam = Camera.Main!;
        // Where Paris is seen, the pointer is over France and reads the map coordinate of about 2.3° E, 48.9° N.
        var marker = CityManager.instance!.Citys.Single(c => c.Name == "Paris").Transform.Position;
        // City markers and country shapes lie at different radii. Scaling by their ratio keeps the
        // direction from the globe's centre and moves the point onto the country surface, where
        // the picking is tested.
        var paris = marker * (LobbyScene.CountryRadius / LobbyScene.GlobeRadius);
        var screen = cam.WorldToScreenPoint(paris);
        _world.Mouse.SetPosition(new Vector2(screen.X, screen.Y));
        _world.Step(1f / 60f);
        var map = WorldMapManager.instance!;
        Assert.Equal("France", map.CurrentHoveredCountry?.Name);
        var uv = GlobeMath.MapUv(2.35f, 48.86f);
        // The marker's position and the map coordinate come by different routes, so they need only
        // agree within 0.01 on each axis.
        Assert.InRange(map.HoveredEarthUVCoord.X, uv.X - 0.01f, uv.X + 0.01f);
        Assert.InRange(map.HoveredEarthUVCoord.Y, uv.Y - 0.01f, uv.Y + 0.01f);
    }

    [Fact]
    public void CitiesNearTheMiddleOfTheViewGetLabelsAtTheirScreenPoints()
    {
        // Labels appear and grow over time; after a second and a half at least one must have
        // passed half size.
        _world.Run(1.5f, 1f / 60f);
        var labels = Object.FindObjectsByType<CityLabel>();
        Assert.InRange(labels.Length, 5, 30);
        var cam = Camera.Main!;
        var label = labels[0];
        var screen = cam.WorldToScreenPoint(label.city!.Transform.Position);
        // Screen points count Y from the bottom and the label's anchor counts it from the top,
        // hence the subtraction from the screen height.
        Assert.Equal(new Vector2(screen.X, Screen.Height - screen.Y), label.rect!.AnchoredPosition);
        Assert.True(labels.Max(l => l.Size) > 0.5f);
    }

    [Fact]
    public void LeavingTheLobbyAtUltraFastRestoresNormalTime()
    {
        _world.Keyboard.SetKey(Key.Digit3, true);
        _world.Step(1f / 60f);
        _world.Keyboard.SetKey(Key.Digit3, false);
        // The scale is static and would outlive the scene, so the garage would run a hundred times
        // too fast if leaving the lobby did not set it back to 1.
        Assert.Equal(100f, Time.TimeScale);
        SceneManager.LoadScene(GarageScene.Name);
        _world.Step(1f / 60f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheGamepadStepsLayersAndEffectsAndTurnsTheCamera()
    {
        // Steps the world once with the button down and once with it up, so two taps of the same
        // button in a row count as two presses.
        void Tap(GamepadButton b)
        {
            _world.Gamepad.SetButton(b, true);
            _world.Step(1f / 60f);
            _world.Gamepad.SetButton(b, false);
            _world.Step(1f / 60f);
        }
        Tap(GamepadButton.RightShoulder);
        Assert.Equal(WorldMapManager.State.Politic, WorldMapManager.instance!.CurrentState);
        Tap(GamepadButton.LeftShoulder);
        Tap(GamepadButton.LeftShoulder);
        Assert.Equal(WorldMapManager.State.Wealth, WorldMapManager.instance.CurrentState);
        int effect = GlobalEffectsController.instance!.CurrentState;
        Tap(GamepadButton.North);
        // North goes round four effects: from 3 it returns to 0.
        Assert.Equal((effect + 1) % 4, GlobalEffectsController.instance.CurrentState);
        var before = CameraControllerInSpace.instance!.TargetObjectRotation.Y;
        _world.Gamepad.SetLeftStick(new Vector2(1f, 0f));
        _world.Run(0.5f, 1f / 60f);
        // Half a second at full deflection turns the target by 30 degrees, which is 60 degrees a
        // second. The expected angle goes through ClampedAngle to wrap as the camera's does, and
        // both are compared in whole degrees.
        Assert.Equal(CameraControllerInSpace.ClampedAngle(before + 30f), CameraControllerInSpace.instance.TargetObjectRotation.Y, 0);
    }
}
