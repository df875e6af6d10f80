/*
 * Drives the pause menu with simulated keys and pad buttons and checks what a player would notice:
 * whether it is open, the time scale, the selected button and the active scene. The constructor
 * registers the scenes, loads the first one by name and runs half a second, so a test starts in a
 * running game. The helper properties look up the menu, cockpit and selection anew on each read,
 * which lets a test carry on after a scene change. The test world supplies input and frames and
 * collects the errors that several tests require to be absent.
 */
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

    /// <summary>
    /// Searched afresh on each read, so after a reload this returns the new scene's cockpit. A test
    /// that needs the old one must keep it in a local first.
    /// </summary>
    private Cockpit Cockpit => Object.FindFirstObjectByType<PlayerOutputs>()!.GetComponent<Cockpit>()!;

    /// <summary>
    /// Null when there is no current event system or nothing is selected, so a lost selection shows
    /// up as a failed comparison and not as an exception.
    /// </summary>
    private string? Selected => EventSystem.Current?.CurrentSelectedGameObject?.Name;


    [Fact]
    public void EscapeOpensTheMenuOverThePausedGameAndResumeCarriesOn()
    {
        _world.Tap(Key.Escape);

        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Resume", Selected);
        // The names are compared in hierarchy order, so adding, renaming or moving a scene button
        // means changing the expected list at the same position.
        string[] scenes = Menu._sceneList!.GetComponentsInChildren<Button>().Select(b => b.GameObject.Name).ToArray();
        Assert.Equal(["Scene Intro", "Scene Driving", "Scene Garage", "Scene Dealer", "Scene Livery", "Scene Selector", "Scene Dragway", "Scene Highway", "Scene LaneMode", "Scene Workshop", "Scene Decal Painter", "Scene SideView", "Scene TrafficTest", "Scene CameraTest", "Scene Night Run", "Scene WidgetTest", "Scene Gallery", "Scene Lobby"], scenes);

        _world.Tap(Key.Enter);

        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // The second opening is closed with Escape, not Enter, to show that the key toggles the
        // menu and also restores the time scale.
        _world.Tap(Key.Escape);
        Assert.True(Menu.IsOpen);
        _world.Tap(Key.Escape);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void RestartWithTheKeyboardBuildsTheSceneAfresh()
    {
        // Kept from before the restart: a reload must destroy this very object, while the property
        // must then find a different, living one.
        var car = Cockpit;
        _world.Tap(Key.Escape);
        _world.Tap(Key.DownArrow);
        Assert.Equal("Options", Selected);
        _world.Tap(Key.DownArrow);
        Assert.Equal("Restart", Selected);
        _world.Tap(Key.Enter);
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
        _world.Tap(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        // Right moves from the button column to the first scene, index 0. Four rows of two then
        // reach index 8, which is LaneMode in the list.
        _world.Tap(GamepadButton.DpadRight);
        Assert.Equal("Scene Intro", Selected);
        // Two columns: each row down is two scenes further.
        for (int i = 0; i < 4; i++) _world.Tap(GamepadButton.DpadDown);
        Assert.Equal("Scene LaneMode", Selected);
        _world.Tap(GamepadButton.South);
        _world.Steps(3);

        Assert.Equal(LaneModeScene.Name, SceneManager.GetActiveScene().Name);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        // The same menu, kept across the change, opens over the new scene.
        _world.Tap(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Assert.Equal("Resume", Selected);
        Assert.Empty(_world.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuitAsksTheHostToStop(bool gamepad)
    {
        if (gamepad) _world.Tap(GamepadButton.Start); else _world.Tap(Key.Escape);
        // Three moves down lead from Resume over Options and Restart to Quit.
        for (int i = 0; i < 3; i++)
            if (gamepad) _world.Tap(GamepadButton.DpadDown); else _world.Tap(Key.DownArrow);
        Assert.Equal("Quit", Selected);
        Assert.False(_world.Loop.QuitRequested);

        if (gamepad) _world.Tap(GamepadButton.South); else _world.Tap(Key.Enter);

        Assert.True(_world.Loop.QuitRequested);
    }

    /// <summary>
    /// Runs once for each name listed here, so a scene is covered only when its name is added.
    /// </summary>
    [Theory]
    [InlineData("Intro")]
    [InlineData("SideView")]
    [InlineData("TrafficTest")]
    [InlineData("CameraTest")]
    [InlineData("WidgetTest")]
    [InlineData("Gallery")]
    [InlineData("Decal Painter")]
    public void EverySceneOfTheMenuLoadsAndHasTheMenuAsAWayBack(string scene)
    {
        // Loads by name without pressing a button; the way back goes through the click event of
        // the Driving button, which leads to the first scene.
        Menu.LoadScene(scene);
        _world.Run(1f);
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);

        _world.Tap(Key.Escape);
        Assert.True(Menu.IsOpen);
        var back = Menu._sceneList!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Scene Driving");
        back.OnClick.Invoke();
        _world.Run(0.5f);
        Assert.Equal(FirstScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void EscapeClosesTheOpenPanelsOneByOneBeforeItOpensTheMenu()
    {
        // Inactive canvases are included so that the music canvas is found before its panel has
        // been opened.
        var music = Object.FindObjectsByType<Canvas>(includeInactive: true).First(c => c.GameObject.Name == "Music Canvas");
        _world.Tap(Key.F2);
        _world.Tap(Key.F1);
        Assert.True(music.GameObject.ActiveSelf);

        // Each Escape takes away one layer: the first leaves the music canvas showing, the second
        // hides it, and only the third opens the menu.
        _world.Tap(Key.Escape);
        Assert.Equal(1, ScreenPanel.OpenCount);
        Assert.True(music.GameObject.ActiveSelf);
        Assert.False(Menu.IsOpen);
        _world.Tap(Key.Escape);
        Assert.False(music.GameObject.ActiveSelf);
        Assert.False(Menu.IsOpen);
        _world.Tap(Key.Escape);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void GamepadEastHonksWhileDrivingAndBacksOutOfTheMenu()
    {
        // The button is held instead of tapped because the horn has to be read while it is down.
        _world.Gamepad.SetButton(GamepadButton.East, true);
        _world.Steps(2);
        Assert.True(Cockpit.Horn);
        Assert.False(Menu.IsOpen);
        _world.Gamepad.SetButton(GamepadButton.East, false);
        _world.Steps(2);

        _world.Tap(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        // The same button now closes the menu, and the press that does so must not sound the horn
        // in that frame.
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
        _world.Tap(Key.Escape);
        _world.Tap(Key.DownArrow);
        _world.Tap(Key.Enter);
        var options = Object.FindObjectsByType<Canvas>().First(c => c.GameObject.Name == Quillmar.UI.Options.GraphicsOptionsScreen.CanvasName);
        Assert.Equal("Quality", Selected);
        Assert.Equal(0f, Time.TimeScale);

        // Closing the options must go back one level only: the menu stays open, time stays
        // stopped, and the selection returns to the button that opened them.
        _world.Tap(Key.Escape);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(Menu.IsOpen);
        Assert.Equal("Options", Selected);
        Assert.Equal(0f, Time.TimeScale);
    }
}
