/*
 * Checks the generated-style wrapper VehicleInputActions from three sides: the shape of its asset,
 * the values its actions read from virtual devices, and the lifetime of its callbacks and asset.
 * The constructor enables one wrapper beside a fresh TestWorld, and xUnit builds a new instance
 * for each test case, so device state does not carry over. A typical test sets keys, buttons or
 * sticks on the world's devices, steps the world so the input is processed, and then reads the
 * actions through Controls. The expected layout in s_table is positional, as are the accessor list
 * and the expected names of pressed buttons, so reordering the actions in the asset breaks several
 * tests together.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Input;

public sealed class VehicleInputActionsTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the world exists before the wrapper is
    /// constructed.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly VehicleInputActions _actions = new();

    /// <summary>
    /// A wrapper that is not enabled reads 0 whatever the devices do, so without this call the
    /// value tests would fail.
    /// </summary>
    public VehicleInputActionsTests() => _actions.Enable();

    /// <summary>
    /// Releases in reverse order of creation: the wrapper goes first, while the world it was made
    /// in is still there.
    /// </summary>
    public void Dispose()
    {
        _actions.Dispose();
        _world.Dispose();
    }

    private VehicleInputActions.VehicleControlsActions Controls => _actions.VehicleControls;

    /// <summary>
    /// One row per action, in asset order; the columns are compared with the map as whole
    /// sequences, so a row in the wrong place fails just like a wrong value. Check is true exactly
    /// on the six Value rows, and the ShiftInto rows are the buttons that name "Button" as their
    /// expected control type while the others leave it empty.
    /// </summary>
    private static readonly (string Name, InputActionType Type, string Expected, bool Check)[] s_table =
    [
        ("Steering", InputActionType.Value, "Axis", true),
        ("Throttle", InputActionType.Value, "Axis", true),
        ("Brakes", InputActionType.Value, "Axis", true),
        ("Clutch", InputActionType.Value, "Axis", true),
        ("Handbrake", InputActionType.Value, "Axis", true),
        ("EngineStartStop", InputActionType.Button, "", false),
        ("ShiftUp", InputActionType.Button, "", false),
        ("ShiftDown", InputActionType.Button, "", false),
        ("LeftBlinker", InputActionType.Button, "", false),
        ("RightBlinker", InputActionType.Button, "", false),
        ("LowBeamLights", InputActionType.Button, "", false),
        ("HighBeamLights", InputActionType.Button, "", false),
        ("HazardLights", InputActionType.Button, "", false),
        ("ExtraLights", InputActionType.Button, "", false),
        ("ConjugateLights", InputActionType.Button, "", false),
        ("TrailerAttachDetach", InputActionType.Button, "", false),
        ("Horn", InputActionType.Button, "", false),
        ("ShiftIntoR1", InputActionType.Button, "Button", false),
        ("ShiftInto0", InputActionType.Button, "Button", false),
        ("ShiftInto1", InputActionType.Button, "Button", false),
        ("ShiftInto2", InputActionType.Button, "Button", false),
        ("ShiftInto3", InputActionType.Button, "Button", false),
        ("ShiftInto4", InputActionType.Button, "Button", false),
        ("ShiftInto5", InputActionType.Button, "Button", false),
        ("ShiftInto6", InputActionType.Button, "Button", false),
        ("ShiftInto7", InputActionType.Button, "Button", false),
        ("ShiftInto8", InputActionType.Button, "Button", false),
        ("FlipOver", InputActionType.Button, "", false),
        ("Boost", InputActionType.Button, "", false),
        ("CruiseControl", InputActionType.Button, "", false),
        ("Camera Pan", InputActionType.Value, "Vector2", true),
        ("SwitchCamera", InputActionType.Button, "", false),
        ("Launch", InputActionType.Button, "", false),
    ];

    [Fact]
    public void TheAssetHasOneMapOf33ActionsAnd67BindingsAsDescribed()
    {
        var asset = _actions.asset;
        Assert.Equal("VehicleInputActions", asset.Name);
        var map = Assert.Single(asset.ActionMaps);
        Assert.Equal("Vehicle Controls", map.Name);
        Assert.Equal(s_table.Select(t => t.Name), map.Actions.Select(a => a.Name));
        Assert.Equal(s_table.Select(t => t.Type), map.Actions.Select(a => a.Type));
        Assert.Equal(s_table.Select(t => t.Expected), map.Actions.Select(a => a.ExpectedControlType));
        Assert.Equal(s_table.Select(t => t.Check), map.Actions.Select(a => a.InitialStateCheck));
        // Joining the two strings tests both at once, and C# treats null as empty here. Processors
        // and interactions belong on single bindings instead, as the gamepad steering composite
        // and the ConjugateLights hold show.
        Assert.All(map.Actions, a => Assert.Equal("", a.Processors + a.Interactions));

        // The total is taken through the wrapper and again by summing over the actions, so the two
        // must agree. A composite and each of its parts count separately: Steering alone
        // contributes 4 composites and 8 parts, which makes 12.
        Assert.Equal(67, _actions.bindings.Count());
        Assert.Equal(67, map.Actions.Sum(a => a.Bindings.Count));
        Assert.All(_actions.bindings, b => Assert.Equal("", b.Groups));
        Assert.Empty(_actions.controlSchemes);

        // Pools the ids of bindings, actions and the map, 67 + 33 + 1 = 101 values, so that an id
        // reused across kinds is caught as well as one reused within a kind.
        var ids = _actions.bindings.Select(b => b.Id).Concat(map.Actions.Select(a => a.Id)).Append(map.Id).ToList();
        Assert.DoesNotContain(Guid.Empty, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Empty(_world.Errors);
        Assert.Empty(_world.Warnings);
    }

    [Fact]
    public void SteeringHasItsFourAxisCompositesWithTheGamepadDeadZone()
    {
        var bindings = Controls.Steering.Bindings;
        // An action's bindings hold the composite entries and their parts in one flat list, told
        // apart by IsComposite and IsPartOfComposite.
        var composites = bindings.Where(b => b.IsComposite).ToList();
        Assert.Equal(["Keyboard", "Gamepad", "Keyboard Arrows", "Thrustmaster"], composites.Select(b => b.Name));
        Assert.All(composites, b => Assert.Equal("1DAxis", b.Path));
        // Matched by position with the names above: the dead zone sits on the Gamepad composite,
        // so keyboard and joystick values reach the action unscaled.
        Assert.Equal(["", "AxisDeadzone(min=0.005,max=1)", "", ""], composites.Select(b => b.Processors));
        // Parts come in pairs, the negative side before the positive, in the order of the
        // composites. Swapping a pair would reverse the steering for that device.
        Assert.Equal(
            ["<Keyboard>/a", "<Keyboard>/d", "<Gamepad>/leftStick/left", "<Gamepad>/leftStick/right",
             "<Keyboard>/leftArrow", "<Keyboard>/rightArrow", "<Joystick>/stick/left", "<Joystick>/stick/right"],
            bindings.Where(b => b.IsPartOfComposite).Select(b => b.Path));
        // ConjugateLights has a second binding with an empty path, so the d-pad is its one usable
        // control here. The Hold on that binding is what lets it share the button with
        // HazardLights.
        Assert.Equal(["Hold", ""], Controls.ConjugateLights.Bindings.Select(b => b.Interactions));
        Assert.Equal(["<Gamepad>/dpad/up", ""], Controls.ConjugateLights.Bindings.Select(b => b.Path));
    }

    [Fact]
    public void TheAccessorsFollowTheAssetOrderAndTheWrapperForwardsToItsAsset()
    {
        var c = Controls;
        // Listed by hand in the order of s_table; enumerating the wrapper must give the very same
        // actions in this order, which catches an accessor wired to its neighbour.
        InputAction[] accessors =
        [
            c.Steering, c.Throttle, c.Brakes, c.Clutch, c.Handbrake, c.EngineStartStop, c.ShiftUp, c.ShiftDown,
            c.LeftBlinker, c.RightBlinker, c.LowBeamLights, c.HighBeamLights, c.HazardLights, c.ExtraLights,
            c.ConjugateLights, c.TrailerAttachDetach, c.Horn, c.ShiftIntoR1, c.ShiftInto0, c.ShiftInto1, c.ShiftInto2,
            c.ShiftInto3, c.ShiftInto4, c.ShiftInto5, c.ShiftInto6, c.ShiftInto7, c.ShiftInto8, c.FlipOver, c.Boost,
            c.CruiseControl, c.CameraPan, c.SwitchCamera, c.Launch,
        ];
        Assert.Equal(_actions.ToList(), accessors);
        // The action's name contains a space that a C# property cannot have, so lookups by name
        // need "Camera Pan" while code uses CameraPan.
        Assert.Equal("Camera Pan", c.CameraPan.Name);
        Assert.Same(c.Get(), (InputActionMap)c);
        Assert.Same(c.Horn, _actions.FindAction("Vehicle Controls/Horn"));
        Assert.True(_actions.Contains(c.Launch));
        // Membership goes by the action object and not by its name: a second wrapper has a Launch
        // of its own, and that one does not belong here.
        Assert.False(_actions.Contains(new VehicleInputActions().VehicleControls.Launch));
        Assert.Equal(4, _actions.FindBinding(new InputBinding("<Keyboard>/upArrow"), out var found));
        Assert.Same(c.Throttle, found);
        Assert.IsAssignableFrom<IInputActionCollection2>(_actions);
    }

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.LeftArrow, -1f)]
    [InlineData(Key.RightArrow, 1f)]
    public void SteeringFromTheKeyboard(Key key, float expected)
    {
        _world.Keyboard.SetKey(key, true);
        _world.Step();
        Assert.Equal(expected, Controls.Steering.ReadValue<float>());
    }

    /// <summary>
    /// The dead zone maps 0.005..1 onto 0..1 and keeps the sign. A stick at 0.5 gives (0.5 - 0.005)
    /// / (1 - 0.005) = 0.495 / 0.995 = 0.49748743, 0.004 falls below the minimum and gives 0, and
    /// full deflection stays at -1.
    /// </summary>
    [Theory]
    [InlineData(0.004f, 0f)]
    [InlineData(-0.004f, 0f)]
    [InlineData(0.5f, 0.49748743f)]
    [InlineData(-1f, -1f)]
    public void SteeringFromTheGamepadStickIgnoresTheSmallestDeflections(float stick, float expected)
    {
        // The vertical 0.3 is there to show that it does not leak into steering, which is bound to
        // the stick's left and right halves.
        _world.Gamepad.SetLeftStick(new Vector2(stick, 0.3f));
        _world.Step();
        Assert.Equal(expected, Controls.Steering.ReadValue<float>(), 5);
    }

    [Fact]
    public void SteeringFromAWheelWithoutAGamepadMapping()
    {
        var wheel = InputSystem.AddDevice(new Joystick("Wheel"));
        // The joystick composite has no dead zone, so -0.25 arrives unchanged; the gamepad's
        // scaling would have turned it into about -0.246.
        wheel.SetAxis(0, -0.25f);
        _world.Step();
        Assert.Equal(-0.25f, Controls.Steering.ReadValue<float>(), 5);
    }

    /// <summary>
    /// When two composites are actuated, the one with the larger magnitude supplies the value and
    /// they are not added. The stick gives about 0.397 to the right and the key a full 1 to the
    /// left, so the result is -1 and not about -0.6.
    /// </summary>
    [Fact]
    public void TheFullerKeyboardSteerBeatsAPartialStick()
    {
        _world.Gamepad.SetLeftStick(new Vector2(0.4f, 0f));
        _world.Keyboard.SetKey(Key.A, true);
        _world.Step();
        Assert.Equal(-1f, Controls.Steering.ReadValue<float>());
    }

    [Fact]
    public void ThrottleAndBrakesReadFromWhicheverDeviceIsActuated()
    {
        var throttle = new List<float>();
        var brakes = new List<float>();
        // Samples both actions after each world step, so the two lists stay aligned and entry i of
        // each belongs to the same moment.
        void Step()
        {
            _world.Step();
            throttle.Add(Controls.Throttle.ReadValue<float>());
            brakes.Add(Controls.Brakes.ReadValue<float>());
        }

        // Each line releases the previous control and presses the next before a single step, so
        // the action has to change source within one update. The last line releases everything and
        // must bring both values back to 0.
        _world.Keyboard.SetKey(Key.W, true); Step();
        _world.Keyboard.SetKey(Key.W, false); _world.Keyboard.SetKey(Key.UpArrow, true); Step();
        _world.Keyboard.SetKey(Key.UpArrow, false); _world.Gamepad.SetRightTrigger(0.6f); Step();
        _world.Gamepad.SetRightTrigger(0f); _world.Keyboard.SetKey(Key.S, true); Step();
        _world.Keyboard.SetKey(Key.S, false); _world.Keyboard.SetKey(Key.DownArrow, true); Step();
        _world.Keyboard.SetKey(Key.DownArrow, false); _world.Gamepad.SetLeftTrigger(0.25f); Step();
        _world.Gamepad.SetLeftTrigger(0f); Step();

        // Keys give a full 1 while triggers pass their analogue value through, 0.6 and 0.25, with
        // no dead zone applied. The zeros show that neither pedal reacts to the other's controls.
        Assert.Equal([1f, 1f, 0.6f, 0f, 0f, 0f, 0f], throttle);
        Assert.Equal([0f, 0f, 0f, 1f, 1f, 0.25f, 0f], brakes);
    }

    [Fact]
    public void HandbrakeIsAnAxisFromTheSpaceBarOrTheWestButton()
    {
        _world.Gamepad.SetButton(GamepadButton.West, true);
        _world.Step();
        // One button drives three actions at once: Handbrake as an axis reading a full 1, and
        // Launch and TrailerAttachDetach as buttons. The clutch stays at 0 as a control.
        Assert.Equal(1f, Controls.Handbrake.ReadValue<float>());
        Assert.True(Controls.Launch.IsPressed());
        Assert.True(Controls.TrailerAttachDetach.IsPressed());
        Assert.Equal(0f, Controls.Clutch.ReadValue<float>());
    }

    [Fact]
    public void CameraPanIsTheRightStick()
    {
        _world.Gamepad.SetRightStick(new Vector2(-0.5f, 0.25f));
        _world.Step();
        Assert.Equal(new Vector2(-0.5f, 0.25f), Controls.CameraPan.ReadValue<Vector2>());
    }

    /// <summary>
    /// Expected names stand in asset order, because the test filters the wrapper's own enumeration:
    /// West yields TrailerAttachDetach before Launch. Value actions are filtered out, so West does
    /// not list Handbrake although it moves it. Digit9 expects nothing, as the direct gears end at
    /// ShiftInto8.
    /// </summary>
    public static TheoryData<Action<TestWorld>, string[]> ButtonPresses => new()
    {
        { w => w.Keyboard.SetKey(Key.E, true), ["EngineStartStop"] },
        { w => w.Keyboard.SetKey(Key.R, true), ["ShiftUp"] },
        { w => w.Keyboard.SetKey(Key.F, true), ["ShiftDown"] },
        { w => w.Keyboard.SetKey(Key.Z, true), ["LeftBlinker"] },
        { w => w.Keyboard.SetKey(Key.X, true), ["RightBlinker"] },
        { w => w.Keyboard.SetKey(Key.L, true), ["LowBeamLights"] },
        { w => w.Keyboard.SetKey(Key.K, true), ["HighBeamLights"] },
        { w => w.Keyboard.SetKey(Key.J, true), ["HazardLights"] },
        { w => w.Keyboard.SetKey(Key.Semicolon, true), ["ExtraLights"] },
        { w => w.Keyboard.SetKey(Key.T, true), ["TrailerAttachDetach"] },
        { w => w.Keyboard.SetKey(Key.H, true), ["Horn"] },
        { w => w.Keyboard.SetKey(Key.Minus, true), ["ShiftIntoR1"] },
        { w => w.Keyboard.SetKey(Key.Digit0, true), ["ShiftInto0"] },
        { w => w.Keyboard.SetKey(Key.Digit1, true), ["ShiftInto1"] },
        { w => w.Keyboard.SetKey(Key.Digit5, true), ["ShiftInto5"] },
        { w => w.Keyboard.SetKey(Key.Digit8, true), ["ShiftInto8"] },
        { w => w.Keyboard.SetKey(Key.Digit9, true), [] },
        { w => w.Keyboard.SetKey(Key.M, true), ["FlipOver"] },
        { w => w.Keyboard.SetKey(Key.LeftShift, true), ["Boost"] },
        { w => w.Keyboard.SetKey(Key.N, true), ["CruiseControl"] },
        { w => w.Keyboard.SetKey(Key.C, true), ["SwitchCamera"] },
        { w => w.Keyboard.SetKey(Key.Space, true), ["Launch"] },
        { w => w.Gamepad.SetButton(GamepadButton.RightShoulder, true), ["ShiftUp"] },
        { w => w.Gamepad.SetButton(GamepadButton.LeftShoulder, true), ["ShiftDown"] },
        { w => w.Gamepad.SetButton(GamepadButton.DpadLeft, true), ["LeftBlinker"] },
        { w => w.Gamepad.SetButton(GamepadButton.DpadRight, true), ["RightBlinker"] },
        { w => w.Gamepad.SetButton(GamepadButton.North, true), ["LowBeamLights"] },
        { w => w.Gamepad.SetButton(GamepadButton.DpadDown, true), ["HighBeamLights"] },
        { w => w.Gamepad.SetButton(GamepadButton.DpadUp, true), ["HazardLights", "ConjugateLights"] },
        { w => w.Gamepad.SetButton(GamepadButton.West, true), ["TrailerAttachDetach", "Launch"] },
        { w => w.Gamepad.SetButton(GamepadButton.East, true), ["Horn"] },
        { w => w.Gamepad.SetButton(GamepadButton.South, true), ["Boost"] },
        { w => w.Gamepad.SetButton(GamepadButton.LeftStickPress, true), ["SwitchCamera"] },
    };

    [Theory]
    [MemberData(nameof(ButtonPresses))]
    public void EachButtonPressesItsActionsAndNoOthers(Action<TestWorld> press, string[] expected)
    {
        press(_world);
        _world.Step();
        // IsPressed follows the button and does not wait for an interaction, which is why
        // ConjugateLights counts as pressed after one step although its hold has not yet
        // performed.
        var pressed = _actions.Where(a => a.Type == InputActionType.Button && a.IsPressed()).Select(a => a.Name);
        Assert.Equal(expected, pressed);
        // Covers Value actions too, unlike the query above. After a single step, whatever is
        // pressed must have become so in this frame; with Digit9 the sequence is empty and the
        // check passes trivially.
        Assert.All(_actions.Where(a => a.IsPressed()), a => Assert.True(a.WasPressedThisFrame()));
    }

    /// <summary>
    /// Both actions listen to the same button and differ in when they perform: hazard at once,
    /// conjugate after a hold that must end somewhere between 0.3 and 0.5 seconds, give or take a
    /// step. The counters show that neither repeats while the button stays down, nor fires on
    /// release.
    /// </summary>
    [Fact]
    public void TheDpadUpTogglesHazardOnPressAndConjugateOnceHeld()
    {
        int hazard = 0, conjugate = 0;
        Controls.HazardLights.Performed += _ => hazard++;
        Controls.ConjugateLights.Performed += _ => conjugate++;

        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        _world.Step();
        Assert.Equal((1, 0), (hazard, conjugate));
        _world.Run(0.3f);
        Assert.Equal((1, 0), (hazard, conjugate));
        _world.Run(0.2f);
        Assert.Equal((1, 1), (hazard, conjugate));
        _world.Gamepad.SetButton(GamepadButton.DpadUp, false);
        _world.Run(1f);
        Assert.Equal((1, 1), (hazard, conjugate));

        // A short press only toggles the hazard lights.
        _world.Gamepad.SetButton(GamepadButton.DpadUp, true);
        // Well short of the hold, so hazard rises to 2 and conjugate stays at 1, even after a
        // further second in which a late hold could have shown up.
        _world.Run(0.1f);
        _world.Gamepad.SetButton(GamepadButton.DpadUp, false);
        _world.Run(1f);
        Assert.Equal((2, 1), (hazard, conjugate));
    }

    /// <summary>
    /// Both wrappers see the same pressed key, but each has an asset of its own, so disabling one
    /// leaves the other reading 1 while it reads 0 itself.
    /// </summary>
    [Fact]
    public void TwoWrappersSideBySideHaveTheirOwnEnableState()
    {
        using var other = new VehicleInputActions();
        other.Enable();
        _actions.Disable();

        _world.Keyboard.SetKey(Key.W, true);
        _world.Step();
        Assert.True(other.VehicleControls.enabled);
        Assert.False(Controls.enabled);
        Assert.Equal(1f, other.VehicleControls.Throttle.ReadValue<float>());
        Assert.Equal(0f, Controls.Throttle.ReadValue<float>());
        Assert.NotSame(_actions.asset, other.asset);
    }

    [Fact]
    public void TheMapViewEnablesAndDisablesOnlyTheMap()
    {
        Controls.Disable();
        Assert.False(Controls.enabled);
        // The asset has a single map, so with that map disabled the asset no longer counts as
        // enabled.
        Assert.False(_actions.asset.Enabled);
        Controls.Enable();
        Assert.True(Controls.enabled);
        Assert.All(_actions, a => Assert.True(a.Enabled));
    }

    [Fact]
    public void CallbacksReachEachReceiverOnceInEveryPhase()
    {
        var journal = new ControlsJournal();
        Controls.AddCallbacks(journal);
        // Adding the same receiver again must have no effect, otherwise each Horn phase below
        // would be recorded twice; a null receiver is accepted and ignored.
        Controls.AddCallbacks(journal);
        Controls.AddCallbacks(null);

        _world.Keyboard.SetKey(Key.H, true);
        _world.Step();
        _world.Keyboard.SetKey(Key.H, false);
        _world.Step();
        Assert.Equal(["Horn.Started", "Horn.Performed", "Horn.Canceled"], journal.Calls);

        var next = new ControlsJournal();
        // SetCallbacks replaces the receivers already registered, where AddCallbacks adds to them,
        // so the first journal must stay silent from here on.
        Controls.SetCallbacks(next);
        journal.Calls.Clear();
        _world.Gamepad.SetRightStick(new Vector2(0.5f, 0f));
        _world.Step();
        Assert.Empty(journal.Calls);
        // No Canceled entry yet, because the stick is still deflected. Centring it further down
        // would produce one, which makes that movement the proof that the receiver is gone.
        Assert.Equal(["CameraPan.Started", "CameraPan.Performed"], next.Calls);

        Controls.RemoveCallbacks(next);
        // This receiver was already dropped by SetCallbacks, so the call also checks that removing
        // an absent one does no harm.
        Controls.RemoveCallbacks(journal);
        next.Calls.Clear();
        _world.Gamepad.SetRightStick(Vector2.Zero);
        _world.Step();
        Assert.Empty(next.Calls);
    }

    [Fact]
    public void DisposingDestroysTheAssetAndStopsItsActions()
    {
        var disposed = new VehicleInputActions();
        disposed.Enable();
        int horn = 0;
        disposed.VehicleControls.Horn.Performed += _ => horn++;
        disposed.Dispose();
        // Disposal destroys the asset object itself, yet the map view can still be asked whether
        // it is enabled and answers false.
        Assert.False(Object.Exists(disposed.asset));
        Assert.False(disposed.VehicleControls.enabled);

        _world.Keyboard.SetKey(Key.H, true);
        _world.Step();
        Assert.Equal(0, horn);
        // Shows that the key press did reach the input system: the fixture's own wrapper reads it,
        // so the zero count above comes from disposal and not from missing input.
        Assert.Equal(1f, Controls.Horn.ReadValue<float>());
    }

    /// <summary>
    /// Each row renames one entry of the embedded description, and the constructor must refuse it,
    /// quoting the name it looked for. The search text has to match the resource exactly, spacing
    /// included; if it did not, the description would stay intact, nothing would be thrown and the
    /// test would fail. The last row shows that "CameraPan" does not pass for "Camera Pan".
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Vehicle Controls\"", "\"name\": \"Car Controls\"", "Vehicle Controls")]
    [InlineData("\"name\": \"Launch\"", "\"name\": \"Start\"", "Launch")]
    [InlineData("\"name\": \"Camera Pan\"", "\"name\": \"CameraPan\"", "Camera Pan")]
    public void ADescriptionWithoutTheMapOrAnActionFailsWithTheNotFoundError(string find, string replace, string missing)
    {
        using var stream = typeof(VehicleInputActions).Assembly.GetManifestResourceStream(VehicleInputActions.DescriptionResource)!;
        var description = new StreamReader(stream).ReadToEnd().Replace(find, replace);
        var error = Assert.Throws<ArgumentException>(() => new VehicleInputActions(description));
        Assert.Contains($"'{missing}'", error.Message);
    }
}
