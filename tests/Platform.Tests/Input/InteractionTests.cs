/*
 * These tests pin down how interactions such as Hold and Press turn a control's press and release
 * into Started, Performed and Canceled. Most attach a PhaseRecorder to an enabled action, drive
 * the device, step the world and compare the recorded phases. A step advances 0.02 s, so hold
 * times can be counted in steps. Take empties the recorder while Phases leaves it intact, so the
 * choice between them decides what the next assertion sees.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;
using static Platform.Input.Actions.InputActionPhase;

namespace Platform.Tests.Input;

public sealed class InteractionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The second binding has an empty path on purpose: the action has to work with a binding that
    /// names no control. With initialStateCheck off, only a press made after enabling counts.
    /// </summary>
    private InputAction HoldOnDpadUp(string interaction = "Hold")
        => new AssetJson().Action("Hold", "Button", "", initialStateCheck: false)
            .Bind("Hold", "<Gamepad>/dpad/up", interactions: interaction)
            .Bind("Hold", "")
            .Enabled().FindAction("Hold")!;

    [Fact]
    public void AHoldStartsOnPressAndPerformsOnceItsDefaultTimeHasPassed()
    {
        var action = HoldOnDpadUp();
        var calls = new PhaseRecorder(action);
        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        _world.Step();
        Assert.Equal([Started], calls.Take());

        // The press was seen in the first step, so 19 more steps make 0.38 s, just short of the
        // default 0.4 s. The next step reaches 0.40 s and performs.
        _world.Steps(19);
        Assert.Empty(calls.Take());
        Assert.Equal(Started, action.Phase);

        _world.Step();
        // Read through Phases rather than Take, because the context is needed on the next line and
        // the entry must still be there for the Single check below.
        Assert.Equal([Performed], calls.Phases);
        Assert.Equal(0.4, calls.Contexts[0].Duration, 4);

        // Holding on for another 0.2 s must not perform again, so the list still has its one
        // entry.
        _world.Steps(10);
        Assert.Single(calls.Take());

        _world.Gamepad.SetButton(GamepadButton.DpadUp, false);
        _world.Step();
        Assert.Equal([Canceled], calls.Take());
        Assert.Equal(Waiting, action.Phase);
    }

    [Fact]
    public void AHoldReleasedEarlyCancelsWithoutPerforming()
    {
        var action = HoldOnDpadUp();
        var calls = new PhaseRecorder(action);
        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        // Ten steps put the release well before 0.4 s. The 30 steps after it run past the hold
        // time, so a timer that survived the release would show up as a late Performed.
        _world.Steps(10);
        _world.Gamepad.SetButton(GamepadButton.DpadUp, false);
        _world.Steps(30);
        Assert.Equal([Started, Canceled], calls.Phases);
    }

    [Fact]
    public void AHoldTakesItsDurationFromTheDescriptionAndRunsOnRealTimeWhilePaused()
    {
        var action = HoldOnDpadUp("Hold(duration=1)");
        var calls = new PhaseRecorder(action);
        // With the time scale at zero, game time stands still, so the hold can only complete if it
        // is measured in real time. It is still waiting after 0.9 s and has performed by 1.1 s.
        Time.TimeScale = 0f;
        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        _world.Run(0.9f);
        Assert.Equal([Started], calls.Phases);
        _world.Run(0.2f);
        Assert.Equal([Started, Performed], calls.Phases);
        Assert.Equal(1.0, calls.Contexts[^1].Duration, 1);
    }

    /// <summary>
    /// Two actions share one control and neither consumes the press: Hazard performs at once,
    /// Conjugate only after the hold. The release adds to neither count.
    /// </summary>
    [Fact]
    public void TheSameControlCanPerformOneActionOnPressAndAnotherOnHold()
    {
        var asset = new AssetJson()
            .Action("Hazard", "Button", "", initialStateCheck: false).Bind("Hazard", "<Gamepad>/dpad/up")
            .Action("Conjugate", "Button", "", initialStateCheck: false).Bind("Conjugate", "<Gamepad>/dpad/up", interactions: "Hold").Bind("Conjugate", "")
            .Enabled();
        int hazard = 0, conjugate = 0;
        asset.FindAction("Hazard")!.Performed += _ => hazard++;
        asset.FindAction("Conjugate")!.Performed += _ => conjugate++;

        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        _world.Step();
        Assert.Equal((1, 0), (hazard, conjugate));
        _world.Run(0.5f);
        Assert.Equal((1, 1), (hazard, conjugate));
        _world.Gamepad.SetButton(GamepadButton.DpadUp, false);
        _world.Steps(3);
        Assert.Equal((1, 1), (hazard, conjugate));
    }

    [Fact]
    public void AnInteractionOnTheActionWatchesAllItsBindings()
    {
        // The interaction sits on the action, not on a binding. Pressing the second binding's
        // control shows that it is not tied to the first.
        var action = new AssetJson().Action("Hold", "Button", "", interactions: "Hold(duration=0.2)")
            .Bind("Hold", "<Keyboard>/j").Bind("Hold", "<Gamepad>/buttonNorth")
            .Enabled().FindAction("Hold")!;
        var calls = new PhaseRecorder(action);
        _world.Gamepad.SetButton(GamepadButton.North, true);
        _world.Run(0.3f);
        Assert.Equal([Started, Performed], calls.Phases);
    }

    /// <summary>
    /// By default the action performs on press and cancels on release. Behavior 1 waits for the
    /// release to perform, and behavior 2 performs on both. In these two cases the release reports
    /// Performed without a Canceled, yet the action is back in Waiting afterwards.
    /// </summary>
    [Theory]
    [InlineData("Press", new[] { Started, Performed }, new[] { Canceled })]
    [InlineData("Press(behavior=1)", new[] { Started }, new[] { Performed })]
    [InlineData("Press(behavior=2)", new[] { Started, Performed }, new[] { Performed })]
    public void PressBehavioursChooseWhenTheActionPerforms(string interaction, InputActionPhase[] onPress, InputActionPhase[] onRelease)
    {
        var action = new AssetJson().Action("P", "Button", "").Bind("P", "<Keyboard>/p", interactions: interaction).Enabled().FindAction("P")!;
        var calls = new PhaseRecorder(action);
        _world.Keyboard.SetKey(Key.P, true);
        _world.Step();
        Assert.Equal(onPress, calls.Take());
        _world.Keyboard.SetKey(Key.P, false);
        _world.Step();
        Assert.Equal(onRelease, calls.Take());
        Assert.Equal(Waiting, action.Phase);
    }

    [Fact]
    public void APressPointOnTheInteractionMovesTheThreshold()
    {
        var action = new AssetJson().Action("P", "Button", "").Bind("P", "<Gamepad>/rightTrigger", interactions: "Press(pressPoint=0.9)").Enabled().FindAction("P")!;
        var calls = new PhaseRecorder(action);
        // 0.8 would press an ordinary button, whose threshold is one half, so silence here proves
        // that the interaction's 0.9 is in force.
        _world.Gamepad.SetRightTrigger(0.8f);
        _world.Step();
        Assert.Empty(calls.Phases);
        _world.Gamepad.SetRightTrigger(0.95f);
        _world.Step();
        Assert.Equal([Started, Performed], calls.Phases);
    }

    [Fact]
    public void AnUnknownInteractionIsReported()
    {
        // No step is needed, as the unknown name is reported while the asset is built or enabled.
        new AssetJson().Action("P", "Button", "").Bind("P", "<Keyboard>/p", interactions: "DoubleTap").Enabled();
        Assert.Contains(_world.Errors, e => e.Contains("DoubleTap") && e.Contains("Test/P"));
    }
}
