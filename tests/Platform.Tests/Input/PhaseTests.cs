/*
 * These tests fix the life cycle of an action without interactions: which phases it reports, in
 * which frame, and what it reads in between. Device changes become visible to actions when the
 * world steps, whereas Disable takes effect inside the call. Button, value and pass-through
 * actions differ in when they start, perform and cancel, and each has a test. The rest cover
 * enabling with a control already held, lost devices, callback contexts, wrong value types, and
 * listeners that throw or disable their own action.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;
using static Platform.Input.Actions.InputActionPhase;

namespace Platform.Tests.Input;

public sealed class PhaseTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AButtonStartsAndPerformsOnPressAndCancelsOnRelease()
    {
        var action = new AssetJson().Action("Horn", "Button", "").Bind("Horn", "<Keyboard>/h").Enabled().FindAction("Horn")!;
        var calls = new PhaseRecorder(action);
        Assert.Equal(Waiting, action.Phase);

        _world.Keyboard.SetKey(Key.H, true);
        _world.Step();
        Assert.Equal([Started, Performed], calls.Take());
        Assert.Equal(Performed, action.Phase);

        // A held button stays Performed but notifies no further, so the recorder remains empty.
        _world.Steps(5);
        Assert.Empty(calls.Take());

        _world.Keyboard.SetKey(Key.H, false);
        _world.Step();
        Assert.Equal([Canceled], calls.Take());
        Assert.Equal(Waiting, action.Phase);
    }

    /// <summary>
    /// Started and the first Performed arrive in the same step with the same value. The second step
    /// at 0.3 adds nothing, because only a change performs, and the return to zero is reported as
    /// Canceled rather than as a Performed with 0.
    /// </summary>
    [Fact]
    public void AValuePerformsOnEveryChangeAndCancelsBackAtRest()
    {
        var action = new AssetJson().Action("Steer").Bind("Steer", "<Gamepad>/leftStick/x").Enabled().FindAction("Steer")!;
        var calls = new PhaseRecorder(action);

        _world.Gamepad.SetLeftStick(new Vector2(0.3f, 0f));
        _world.Step();
        _world.Step();
        _world.Gamepad.SetLeftStick(new Vector2(0.5f, 0f));
        _world.Step();
        _world.Gamepad.SetLeftStick(Vector2.Zero);
        _world.Step();

        Assert.Equal([(Started, 0.3f), (Performed, 0.3f), (Performed, 0.5f), (Canceled, 0f)], calls.Calls);
    }

    /// <summary>
    /// A pass-through action has no Started, and zero is one more value to perform with. The second
    /// step at zero is silent, since nothing changed.
    /// </summary>
    [Fact]
    public void PassThroughPerformsEveryChangeIncludingBackToZeroAndCancelsOnlyWhenDisabled()
    {
        var action = new AssetJson().Action("Pan", "PassThrough", "Axis").Bind("Pan", "<Gamepad>/rightStick/x").Enabled().FindAction("Pan")!;
        var calls = new PhaseRecorder(action);

        _world.Gamepad.SetRightStick(new Vector2(0.3f, 0f));
        _world.Step();
        _world.Gamepad.SetRightStick(Vector2.Zero);
        _world.Step();
        _world.Step();
        Assert.Equal([(Performed, 0.3f), (Performed, 0f)], calls.Calls);

        // Canceled arrives during Disable itself, without a step, even though the stick is already
        // at rest.
        action.Disable();
        Assert.Equal(Canceled, calls.Calls[^1].Phase);
        Assert.Equal(Disabled, action.Phase);
    }

    /// <summary>
    /// IsPressed lasts as long as the key is down, while WasPressedThisFrame and
    /// WasReleasedThisFrame hold for the single step in which the change was seen.
    /// </summary>
    [Fact]
    public void PressedStateFollowsTheFramesOfPressAndRelease()
    {
        var action = new AssetJson().Action("Boost", "Button", "").Bind("Boost", "<Keyboard>/leftShift").Enabled().FindAction("Boost")!;

        _world.Keyboard.SetKey(Key.LeftShift, true);
        _world.Step();
        Assert.True(action.IsPressed());
        Assert.True(action.WasPressedThisFrame());

        _world.Step();
        Assert.True(action.IsPressed());
        Assert.False(action.WasPressedThisFrame());

        _world.Keyboard.SetKey(Key.LeftShift, false);
        _world.Step();
        Assert.False(action.IsPressed());
        Assert.True(action.WasReleasedThisFrame());

        _world.Step();
        Assert.False(action.WasReleasedThisFrame());
    }

    [Fact]
    public void ATapBetweenTwoFramesStillCountsAsAPress()
    {
        var action = new AssetJson().Action("Shift", "Button", "").Bind("Shift", "<Keyboard>/r").Enabled().FindAction("Shift")!;
        var calls = new PhaseRecorder(action);
        // Down and up both happen before one step. The press is reported in that step and the
        // release is put off to the next, so a tap shorter than a frame is not lost.
        _world.Keyboard.SetKey(Key.R, true);
        _world.Keyboard.SetKey(Key.R, false);
        _world.Step();
        Assert.True(action.WasPressedThisFrame());
        _world.Step();
        Assert.True(action.WasReleasedThisFrame());
        Assert.Equal([Started, Performed, Canceled], calls.Phases);
    }

    /// <summary>
    /// The gap between the two thresholds keeps a trigger resting near the press point from
    /// flickering. Pressed at 0.5, it stays down at 0.45 and 0.38, both above 0.375, and lets go at
    /// 0.3. Going back up to 0.45 does not press again, as that takes 0.5, which 0.55 passes.
    /// </summary>
    [Fact]
    public void ATriggerAsAButtonPressesAtHalfAndReleasesBelowThreeEighths()
    {
        var action = new AssetJson().Action("Fire", "Button", "").Bind("Fire", "<Gamepad>/rightTrigger").Enabled().FindAction("Fire")!;
        var pressed = new List<bool>();
        foreach (var pull in new[] { 0.3f, 0.5f, 0.45f, 0.38f, 0.3f, 0.45f, 0.55f })
        {
            _world.Gamepad.SetRightTrigger(pull);
            _world.Step();
            pressed.Add(action.IsPressed());
        }
        Assert.Equal([false, true, true, true, false, false, true], pressed);
    }

    [Fact]
    public void AButtonHeldWhenEnabledWaitsForAReleaseUnlessItAsksForAnInitialCheck()
    {
        // Both controls are actuated and stepped before the asset exists, so the actions find them
        // already held when they are enabled.
        _world.Keyboard.SetKey(Key.Space, true);
        _world.Gamepad.SetLeftStick(new Vector2(0.6f, 0f));
        _world.Step();
        var asset = new AssetJson()
            .Action("Launch", "Button", "", initialStateCheck: false).Bind("Launch", "<Keyboard>/space")
            .Action("Steer", initialStateCheck: true).Bind("Steer", "<Gamepad>/leftStick/x")
            .Enabled();
        var launch = new PhaseRecorder(asset.FindAction("Launch")!);
        var steer = new PhaseRecorder(asset.FindAction("Steer")!);
        // The value can be read straight after enabling, before a step has run. The notifications
        // for it follow in the next step, which is why a recorder attached now still catches them.
        Assert.Equal(0.6f, asset.FindAction("Steer")!.ReadValue<float>(), 5);

        _world.Steps(3);
        // Without the initial check, a held key counts as not pressed at all: no phases, not
        // pressed, and a value of 0.
        Assert.Empty(launch.Phases);
        Assert.False(asset.FindAction("Launch")!.IsPressed());
        Assert.Equal(0f, asset.FindAction("Launch")!.ReadValue<float>());
        Assert.Equal([Started, Performed], steer.Phases);

        // The release re-arms the action, and the next press is then reported as usual.
        _world.Keyboard.SetKey(Key.Space, false);
        _world.Step();
        _world.Keyboard.SetKey(Key.Space, true);
        _world.Step();
        Assert.Equal([Started, Performed], launch.Phases);
    }

    [Fact]
    public void DisablingCancelsWhatIsInProgressAndReadsZeroUntilEnabledAgain()
    {
        var action = new AssetJson().Action("Throttle").Bind("Throttle", "<Keyboard>/w").Enabled().FindAction("Throttle")!;
        var calls = new PhaseRecorder(action);
        _world.Keyboard.SetKey(Key.W, true);
        _world.Step();
        calls.Take();

        // Cancels within the call, so the recorder has the entry before any step. The map also
        // reads as disabled, since its only action is off.
        action.Disable();
        Assert.Equal([Canceled], calls.Take());
        Assert.Equal(Disabled, action.Phase);
        Assert.False(action.Enabled);
        Assert.False(action.ActionMap.Enabled);
        _world.Steps(2);
        Assert.Equal(0f, action.ReadValue<float>());
        Assert.False(action.IsPressed());
        Assert.Empty(calls.Take());

        // Enabling twice must equal enabling once; a restart by the second call could show up as
        // extra phases below.
        action.Enable();
        action.Enable();
        // W was never released, so the value returns at once, but Started and Performed wait for
        // the next step.
        Assert.Equal(1f, action.ReadValue<float>());
        _world.Step();
        Assert.Equal([Started, Performed], calls.Take());
    }

    /// <summary>
    /// ResetAll plays the part of losing focus. In both cases the trigger is never set back to zero
    /// by the test, so the cancel has to come from the reset or the removal.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingFocusOrTheDeviceCancelsAnActionInProgress(bool removeDevice)
    {
        var action = new AssetJson().Action("Throttle").Bind("Throttle", "<Gamepad>/rightTrigger").Enabled().FindAction("Throttle")!;
        var calls = new PhaseRecorder(action);
        _world.Gamepad.SetRightTrigger(0.8f);
        _world.Step();
        if (removeDevice) InputSystem.RemoveDevice(_world.Gamepad);
        else InputSystem.ResetAll();
        _world.Step();
        Assert.Equal([Started, Performed, Canceled], calls.Phases);
        Assert.Equal(0f, action.ReadValue<float>());
    }

    [Fact]
    public void AContextCarriesItsActionValueAndTimes()
    {
        var action = new AssetJson().Action("Move", expected: "Vector2").Bind("Move", "<Gamepad>/leftStick").Enabled().FindAction("Move")!;
        var calls = new PhaseRecorder(action);
        _world.Steps(5);
        // (0.6, 0.8) has length 1, far enough out for the vector to read as a button too.
        _world.Gamepad.SetLeftStick(new Vector2(0.6f, 0.8f));
        _world.Step();
        var context = calls.Contexts[^1];
        Assert.Same(action, context.Action);
        Assert.True(context.Performed);
        Assert.False(context.Started || context.Canceled);
        Assert.Equal(new Vector2(0.6f, 0.8f), context.ReadValue<Vector2>());
        Assert.True(context.ReadValueAsButton());
        // Five idle steps and one with input make 6 × 0.02 s = 0.12 s. Duration is zero because
        // the action started and performed in the same step.
        Assert.Equal(0.12, context.Time, 4);
        Assert.Equal(0.0, context.Duration, 6);
        Assert.Throws<InvalidOperationException>(() => context.ReadValue<float>());
    }

    /// <summary>
    /// The requested type must match the kind of action: a float for an axis, a Vector2 for a
    /// stick. An int is refused even for an axis; there is no conversion.
    /// </summary>
    [Fact]
    public void ReadingTheWrongKindOfValueIsAnErrorOfTheCaller()
    {
        var asset = new AssetJson()
            .Action("Axis").Bind("Axis", "<Keyboard>/w")
            .Action("Stick", expected: "Vector2").Bind("Stick", "<Gamepad>/leftStick")
            .Enabled();
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Axis")!.ReadValue<Vector2>());
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Stick")!.ReadValue<float>());
        Assert.Throws<InvalidOperationException>(() => asset.FindAction("Axis")!.ReadValue<int>());
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOtherActionsStillRun()
    {
        // Both actions listen to the same key, so the exception in A's listener falls in the very
        // update in which B has to run.
        var asset = new AssetJson()
            .Action("A", "Button", "").Bind("A", "<Keyboard>/space")
            .Action("B", "Button", "").Bind("B", "<Keyboard>/space")
            .Enabled();
        asset.FindAction("A")!.Performed += _ => throw new InvalidOperationException("listener broke");
        var b = new PhaseRecorder(asset.FindAction("B")!);
        _world.Keyboard.SetKey(Key.Space, true);
        _world.Step();
        Assert.Contains(_world.Errors, e => e.Contains("listener broke"));
        Assert.Equal([Started, Performed], b.Phases);
    }

    [Fact]
    public void AListenerMayDisableItsOwnAction()
    {
        var action = new AssetJson().Action("A", "Button", "").Bind("A", "<Keyboard>/space").Enabled().FindAction("A")!;
        var phases = new List<InputActionPhase>();
        // Disabling from within Started has to stop the Performed that would normally follow in
        // the same step, and gives Canceled instead. The second step, with the key still down,
        // must not start the action again.
        action.Started += c => { phases.Add(c.Phase); c.Action.Disable(); };
        action.Performed += c => phases.Add(c.Phase);
        action.Canceled += c => phases.Add(c.Phase);
        _world.Keyboard.SetKey(Key.Space, true);
        _world.Steps(2);
        Assert.Equal([Started, Canceled], phases);
        Assert.Equal(Disabled, action.Phase);
        Assert.Empty(_world.Errors);
    }
}
