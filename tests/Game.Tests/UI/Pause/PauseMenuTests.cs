using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.UI;
using Quillmar.Vehicles;

namespace Game.Tests.UI.Pause;

/// <summary>The pause menu in the driving scene, worked as a player does: keys and pad buttons through the event system.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly TestWorld _world = new();

    public PauseMenuTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(FirstScene.Name);
        _world.Run(0.5f);
    }

    public void Dispose() => _world.Dispose();

    private PauseMenu Menu => GameShell.Menu!;

    private Cockpit Cockpit => Object.FindFirstObjectByType<PlayerOutputs>()!.GetComponent<Cockpit>()!;

    private string? Selected => EventSystem.Current?.CurrentSelectedGameObject?.Name;

    private void Press(Key key)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        _world.Keyboard.SetKey(key, false);
        _world.Step();
    }

    private void Press(GamepadButton button)
    {
        _world.Gamepad.SetButton(button, true);
        _world.Step();
        _world.Gamepad.SetButton(button, false);
        _world.Step();
    }

    [Fact]
    public void EscapeOpensTheMenuOverThePausedGameAndResumeCarriesOn()
    {
        Press(Key.Escape);

        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Resume", Selected);
        string[] scenes = Menu._sceneList!.GetComponentsInChildren<Button>().Select(b => b.GameObject.Name).ToArray();
        Assert.Equal(["Scene Intro", "Scene Driving", "Scene SideView", "Scene TrafficTest", "Scene CameraTest", "Scene WidgetTest", "Scene Gallery"], scenes);

        Press(Key.Enter);

        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Press(Key.Escape);
        Assert.True(Menu.IsOpen);
        Press(Key.Escape);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void RestartWithTheKeyboardBuildsTheSceneAfresh()
    {
        var car = Cockpit;
        Press(Key.Escape);
        Press(Key.DownArrow);
        Assert.Equal("Options", Selected);
        Press(Key.DownArrow);
        Assert.Equal("Restart", Selected);
        Press(Key.Enter);
        _world.Steps(3);

        Assert.Equal(FirstScene.Name, SceneManager.GetActiveScene().Name);
        Assert.False(Object.Exists(car));
        Assert.True(Object.Exists(Cockpit));
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheGamepadPicksAnotherSceneAndTheMenuComesAlong()
    {
        Press(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Press(GamepadButton.DpadRight);
        Assert.Equal("Scene Intro", Selected);
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Assert.Equal("Scene SideView", Selected);
        Press(GamepadButton.South);
        _world.Steps(3);

        Assert.Equal(SideViewScene.Name, SceneManager.GetActiveScene().Name);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // The same menu, kept across the change, opens over the new scene.
        Press(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Assert.Equal("Resume", Selected);
        Assert.Empty(_world.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitAsksTheHostToStop(bool gamepad)
    {
        if (gamepad) Press(GamepadButton.Start); else Press(Key.Escape);
        for (int i = 0; i < 3; i++)
            if (gamepad) Press(GamepadButton.DpadDown); else Press(Key.DownArrow);
        Assert.Equal("Quit", Selected);
        Assert.False(_world.Loop.QuitRequested);

        if (gamepad) Press(GamepadButton.South); else Press(Key.Enter);

        Assert.True(_world.Loop.QuitRequested);
    }

    [Fact]
    public void EscapeClosesTheOpenPanelsOneByOneBeforeItOpensTheMenu()
    {
        var music = Object.FindObjectsByType<Canvas>(includeInactive: true).First(c => c.GameObject.Name == "Music Canvas");
        Press(Key.F2);
        Press(Key.F1);
        Assert.True(music.GameObject.ActiveSelf);

        Press(Key.Escape);
        Assert.Equal(1, ScreenPanel.OpenCount);
        Assert.True(music.GameObject.ActiveSelf);
        Assert.False(Menu.IsOpen);
        Press(Key.Escape);
        Assert.False(music.GameObject.ActiveSelf);
        Assert.False(Menu.IsOpen);
        Press(Key.Escape);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void GamepadEastHonksWhileDrivingAndBacksOutOfTheMenu()
    {
        _world.Gamepad.SetButton(GamepadButton.East, true);
        _world.Steps(2);
        Assert.True(Cockpit.Horn);
        Assert.False(Menu.IsOpen);
        _world.Gamepad.SetButton(GamepadButton.East, false);
        _world.Steps(2);

        Press(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        _world.Gamepad.SetButton(GamepadButton.East, true);
        _world.Step();
        Assert.False(Menu.IsOpen);
        Assert.False(Cockpit.Horn);
        _world.Gamepad.SetButton(GamepadButton.East, false);
        _world.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OptionsOpenOverTheMenuAndEscapeReturnsToIt()
    {
        Press(Key.Escape);
        Press(Key.DownArrow);
        Press(Key.Enter);
        var options = Object.FindObjectsByType<Canvas>().First(c => c.GameObject.Name == Quillmar.UI.Options.GraphicsOptionsScreen.CanvasName);
        Assert.Equal("Quality", Selected);
        Assert.Equal(0f, Time.TimeScale);

        Press(Key.Escape);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(Menu.IsOpen);
        Assert.Equal("Options", Selected);
        Assert.Equal(0f, Time.TimeScale);
    }
}
