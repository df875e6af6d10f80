/*
 * Checks which control an action takes its value from when several bindings, devices or copies of
 * an asset compete, and how masks, device limits, enabling, unplugging and destruction change
 * that. A test builds an asset with AssetJson, sets the simulated devices, advances the input
 * system and then reads the action or counts its callbacks. The devices are shared by all assets
 * in a test, while enable state, masks, device limits and listeners belong to each asset. Several
 * tests hold a control still while something else changes, to show that a value is refreshed even
 * when no control moves.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class BindingResolutionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheMostActuatedBindingGivesTheValue()
    {
        var action = new AssetJson().Action("Throttle")
            .Bind("Throttle", "<Gamepad>/rightTrigger").Bind("Throttle", "<Keyboard>/w")
            .Enabled().FindAction("Throttle")!;
        var seen = new List<float>();
        // Advances first and reads afterwards, so seen gains one entry per call.
        void Step() { _world.Step(); seen.Add(action.ReadValue<float>()); }

        // Traced through the four steps: the trigger alone gives 0.4, the key at 1 beats it, the
        // key still holds 1 once the trigger is let go, and after the key's release the trigger
        // gives 0.7.
        _world.Gamepad.SetRightTrigger(0.4f); Step();
        _world.Keyboard.SetKey(Key.W, true); Step();
        _world.Gamepad.SetRightTrigger(0f); Step();
        _world.Keyboard.SetKey(Key.W, false); _world.Gamepad.SetRightTrigger(0.7f); Step();
        Assert.Equal([0.4f, 1f, 1f, 0.7f], seen);
    }

    [Fact]
    public void OfTwoGamepadsTheFurtherDeflectedStickWinsEvenAgainstTheSign()
    {
        var second = InputSystem.AddDevice(new Gamepad("Second pad", 1));
        // The path names a kind of device, so this single binding covers the sticks of both pads.
        var action = new AssetJson().Action("Steer").Bind("Steer", "<Gamepad>/leftStick/x").Enabled().FindAction("Steer")!;
        _world.Gamepad.SetLeftStick(new Vector2(0.2f, 0f));
        // Magnitudes are compared, 0.7 against 0.2, and the winner keeps its sign; a plain maximum
        // would give 0.2.
        second.SetLeftStick(new Vector2(-0.7f, 0f));
        _world.Step();
        Assert.Equal(-0.7f, action.ReadValue<float>(), 5);
    }

    [Fact]
    public void AStickAndAKeyCompositeOnOneVectorActionCompareByLength()
    {
        var action = new AssetJson().Action("Move", expected: "Vector2")
            .Bind("Move", "<Gamepad>/leftStick")
            .Composite("Move", "2DVector", "", ("up", "<Keyboard>/w"), ("down", "<Keyboard>/s"))
            .Enabled().FindAction("Move")!;
        _world.Gamepad.SetLeftStick(new Vector2(0.3f, 0f));
        _world.Step();
        Assert.Equal(new Vector2(0.3f, 0f), action.ReadValue<Vector2>());
        _world.Keyboard.SetKey(Key.S, true);
        _world.Step();
        // The key's vector has length 1 against the stick's 0.3 and is taken whole: X is 0, so the
        // two are not added together.
        Assert.Equal(new Vector2(0f, -1f), action.ReadValue<Vector2>());
    }

    [Fact]
    public void CopiesOfTheActionsShareOneReadingButKeepTheirOwnEnableState()
    {
        // Each Enabled call below parses this again, giving three assets with equal bindings.
        var description = new AssetJson().Action("Throttle").Bind("Throttle", "<Gamepad>/rightTrigger").Bind("Throttle", "<Keyboard>/w");
        var first = description.Enabled().FindAction("Throttle")!;
        var second = description.Enabled().FindAction("Throttle")!;
        var limited = description.Enabled();
        // The limit leaves out the gamepad, so this copy reads 0 while the other two read 0.6 from
        // the same trigger.
        limited.Devices = [_world.Keyboard];
        var keyboardOnly = limited.FindAction("Throttle")!;
        _world.Gamepad.SetRightTrigger(0.6f);
        _world.Step();
        Assert.Equal(0.6f, first.ReadValue<float>());
        Assert.Equal(0.6f, second.ReadValue<float>());
        Assert.Equal(0f, keyboardOnly.ReadValue<float>());

        // A disabled action reads 0, whatever its controls do, and the other copy goes on
        // following the trigger.
        second.Disable();
        _world.Gamepad.SetRightTrigger(0.2f);
        _world.Step();
        Assert.Equal(0.2f, first.ReadValue<float>());
        Assert.Equal(0f, second.ReadValue<float>());
        // Enabled between updates, a copy reads the devices as they stand.
        second.Enable();
        Assert.Equal(0.2f, second.ReadValue<float>());
    }

    [Fact]
    public void ACopyThatSawNothingChangeCatchesUpWithControlsThatMovedOrDevicesThatLeft()
    {
        var description = new AssetJson().Action("Throttle").Bind("Throttle", "<Gamepad>/rightTrigger")
            .Composite("Throttle", "1DAxis", "", ("positive", "<Keyboard>/w"), ("negative", "<Keyboard>/s"));
        var first = description.Enabled().FindAction("Throttle")!;
        var second = description.Enabled().FindAction("Throttle")!;
        var pad = InputSystem.AddDevice(new Gamepad("Second pad", 1));
        // Lets both copies settle at rest, so that the readings below come from later changes and
        // not from the first update after enabling.
        for (int i = 0; i < 3; i++) _world.Step();
        // S is the negative part, and its -1 outweighs the triggers at 0.
        _world.Keyboard.SetKey(Key.S, true);
        _world.Step();
        Assert.Equal(-1f, first.ReadValue<float>());
        Assert.Equal(-1f, second.ReadValue<float>());

        // The second copy misses two updates in which the first reads the changes.
        second.Disable();
        _world.Keyboard.SetKey(Key.S, false);
        // The key's release and the new pull fall in the same update, so the expected value moves
        // from -1 straight to 0.5.
        pad.SetRightTrigger(0.5f);
        _world.Step();
        _world.Step();
        // Nothing moves from here on, so the second copy can reach 0.5 only by reading the present
        // state of the controls, not by waiting for a change.
        second.Enable();
        _world.Step();
        _world.Step();
        Assert.Equal(0.5f, first.ReadValue<float>());
        Assert.Equal(0.5f, second.ReadValue<float>());

        // Limited to the keyboard while at rest, a copy drops the pad's reading though no control moved.
        second.ActionMap.Asset.Devices = [_world.Keyboard];
        _world.Step();
        Assert.Equal(0.5f, first.ReadValue<float>());
        Assert.Equal(0f, second.ReadValue<float>());
        // Lifted before the pad goes, so the last zero for this copy is due to the removal and not
        // to the limit.
        second.ActionMap.Asset.Devices = null;

        // Unplugged, the pad's trigger reads as released for every copy though no control moved.
        InputSystem.RemoveDevice(pad);
        _world.Step();
        Assert.Equal(0f, first.ReadValue<float>());
        Assert.Equal(0f, second.ReadValue<float>());
    }

    [Fact]
    public void AnActionAtRestThatALaterListenerUnmasksReadsItsControlInTheSameUpdate()
    {
        // Built and enabled before the second action; the test depends on this one being handled
        // earlier in the update.
        var first = new AssetJson().Action("Go", type: "Button", expected: "Button").Bind("Go", "<Keyboard>/g").Enabled().FindAction("Go")!;
        var second = new AssetJson().Action("Fire", type: "Button", expected: "Button").Bind("Fire", "<Keyboard>/f", groups: "Pad").Enabled().FindAction("Fire")!;
        // The binding's group is "Pad", so a mask for "Keys" shuts it out and F has no effect
        // while held.
        second.ActionMap.Asset.BindingMask = new InputBinding { Groups = "Keys" };
        _world.Keyboard.SetKey(Key.F, true);
        _world.Steps(3);
        Assert.False(second.IsPressed());

        // The earlier action's listener lifts the mask while the update is under way: the later one follows at once.
        first.Performed += _ => second.ActionMap.Asset.BindingMask = null;
        _world.Keyboard.SetKey(Key.G, true);
        _world.Step();
        Assert.True(first.IsPressed());
        Assert.True(second.IsPressed());
        // F went down several steps ago, but the press counts from the update in which the action
        // first reads it.
        Assert.True(second.WasPressedThisFrame());
    }

    [Fact]
    public void LimitingTheAssetToOneDeviceIgnoresTheOthers()
    {
        var second = InputSystem.AddDevice(new Gamepad("Second pad", 1));
        var asset = new AssetJson().Action("Throttle").Bind("Throttle", "<Gamepad>/rightTrigger").Enabled();
        asset.Devices = [second];
        // Fully pulled but outside the limit, so the action stays at 0 until the second pad moves.
        _world.Gamepad.SetRightTrigger(1f);
        _world.Step();
        Assert.Equal(0f, asset.FindAction("Throttle")!.ReadValue<float>());
        second.SetRightTrigger(0.5f);
        _world.Step();
        Assert.Equal(0.5f, asset.FindAction("Throttle")!.ReadValue<float>());

        // Null means no limit: the first pad's trigger, still at 1, now beats the second's 0.5
        // though neither has moved.
        asset.Devices = null;
        _world.Step();
        Assert.Equal(1f, asset.FindAction("Throttle")!.ReadValue<float>());
    }

    [Fact]
    public void ABindingMaskKeepsOnlyItsGroupAndFindBindingLocatesBindings()
    {
        var asset = new AssetJson()
            .Scheme("Keyboard", "<Keyboard>").Scheme("Gamepad", "<Gamepad>")
            .Action("Throttle")
            .Bind("Throttle", "<Keyboard>/w", groups: "Keyboard")
            .Bind("Throttle", "<Gamepad>/rightTrigger", groups: "Gamepad")
            .Action("Steer")
            .Composite("Steer", "1DAxis", "", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d"))
            .Enabled();
        Assert.Equal(["Keyboard", "Gamepad"], asset.ControlSchemes.Select(s => s.Name));
        Assert.Equal("<Gamepad>", asset.ControlSchemes[1].DevicePaths[0]);

        asset.BindingMask = InputBinding.MaskByGroup("Gamepad");
        _world.Keyboard.SetKey(Key.W, true);
        _world.Keyboard.SetKey(Key.D, true);
        _world.Step();
        Assert.Equal(0f, asset.FindAction("Throttle")!.ReadValue<float>());
        // Steer's bindings have no group at all, and the mask leaves those out too.
        Assert.Equal(0f, asset.FindAction("Steer")!.ReadValue<float>());

        // Both keys are still held, so lifting the mask alone brings the values back to 1.
        asset.BindingMask = null;
        _world.Step();
        Assert.Equal(1f, asset.FindAction("Throttle")!.ReadValue<float>());
        Assert.Equal(1f, asset.FindAction("Steer")!.ReadValue<float>());

        // The path matches regardless of case, and the result is the position within the found
        // action's own bindings, here the second of Throttle.
        Assert.Equal(1, asset.FindBinding(new InputBinding("<gamepad>/righttrigger"), out var found));
        Assert.Same(asset.FindAction("Throttle"), found);
        // The composite's entry takes index 0 and its negative part 1, which puts the D key at 2.
        Assert.Equal(2, asset.FindBinding(new InputBinding("<Keyboard>/d"), out found));
        Assert.Same(asset.FindAction("Steer"), found);
        // A miss gives -1 and also clears the out value left by the search before.
        Assert.Equal(-1, asset.FindBinding(new InputBinding("<Keyboard>/q"), out found));
        Assert.Null(found);
    }

    [Fact]
    public void TwoAssetsFromOneDescriptionKeepSeparateStatesAndListeners()
    {
        var description = new AssetJson().Action("Horn", "Button", "").Bind("Horn", "<Keyboard>/h");
        var first = description.Enabled();
        var second = description.Enabled();
        int firstCalls = 0, secondCalls = 0;
        first.FindAction("Horn")!.Performed += _ => firstCalls++;
        second.FindAction("Horn")!.Performed += _ => secondCalls++;

        // Both assets carry the same action ids, yet disabling one must leave the other's state
        // and listeners alone.
        first.Disable();
        _world.Keyboard.SetKey(Key.H, true);
        _world.Step();
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        Assert.False(first.FindAction("Horn")!.IsPressed());
        Assert.True(second.FindAction("Horn")!.IsPressed());
        Assert.Equal((0, 1), (firstCalls, secondCalls));
    }

    [Fact]
    public void ADestroyedAssetStopsItsActionsForGood()
    {
        var asset = new AssetJson().Action("Horn", "Button", "").Bind("Horn", "<Keyboard>/h").Enabled();
        var calls = new PhaseRecorder(asset.FindAction("Horn")!);
        _world.Keyboard.SetKey(Key.H, true);
        _world.Step();
        Object.DestroyImmediate(asset);
        // H is still held, so it is the destruction that ends the press, and the listener hears of
        // it as a cancel.
        Assert.Equal(InputActionPhase.Canceled, calls.Calls[^1].Phase);
        Assert.False(Object.Exists(asset));

        // Enabling a destroyed asset does nothing: with H still down, the count stays at the
        // press's two calls plus the cancel.
        asset.Enable();
        _world.Step();
        Assert.False(asset.Enabled);
        Assert.Equal(3, calls.Calls.Count);
    }

    [Fact]
    public void ReadingDoesNotAllocateOnceEnabled()
    {
        // Mixes composites, processors, a Hold interaction, a button and a pass-through action, so
        // that the measurement covers many reading paths at once.
        var asset = new AssetJson()
            .Action("Steer").Composite("Steer", "1DAxis", "AxisDeadzone(min=0.005,max=1)", ("negative", "<Gamepad>/leftStick/left"), ("positive", "<Gamepad>/leftStick/right"))
            .Composite("Steer", "1DAxis", "", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d"))
            .Action("Move", expected: "Vector2").Bind("Move", "<Gamepad>/rightStick", "StickDeadzone")
            .Composite("Move", "2DVector", "", ("up", "<Keyboard>/w"), ("down", "<Keyboard>/s"))
            .Action("Hazard", "Button", "").Bind("Hazard", "<Gamepad>/dpad/up")
            .Action("Conjugate", "Button", "").Bind("Conjugate", "<Gamepad>/dpad/up", interactions: "Hold")
            .Action("Look", "PassThrough", "Vector2").Bind("Look", "<Mouse>/delta")
            .Enabled();
        float sink = 0f;
        foreach (var action in asset)
        {
            // These closures are created before the measurement starts, so only calling them is
            // counted.
            action.Started += c => sink += c.Action.IsVector ? c.ReadValue<Vector2>().X : c.ReadValue<float>();
            action.Performed += c => sink += c.Action.IsVector ? c.ReadValue<Vector2>().X : c.ReadValue<float>();
            action.Canceled += c => sink += c.Action.IsVector ? c.ReadValue<Vector2>().X : c.ReadValue<float>();
        }
        var steer = asset.FindAction("Steer")!;
        // Calls the input update directly and not through the world's step, which keeps other work
        // of a frame out of the count.
        void Frame(int i)
        {
            _world.Gamepad.SetLeftStick(new Vector2(MathF.Sin(i * 0.1f), 0f));
            _world.Gamepad.SetRightStick(new Vector2(0f, MathF.Cos(i * 0.1f)));
            // Held for 25 of every 40 frames, so both D-pad actions go through presses and
            // releases again and again; the D key follows a shorter cycle of 3 in 7.
            _world.Gamepad.SetButton(GamepadButton.DpadUp, i % 40 < 25);
            _world.Keyboard.SetKey(Key.D, i % 7 < 3);
            _world.Mouse.SetPosition(new Vector2(i, 0f));
            InputSystem.Update();
            sink += steer.ReadValue<float>();
        }
        // Warms up first, so that one-time costs such as buffers growing to size are paid before
        // counting begins.
        for (int i = 0; i < 200; i++) Frame(i);
        // Counts this thread alone, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: the zero above would mean little if no value had reached
        // the listeners.
        Assert.NotEqual(0f, sink);
    }
}
