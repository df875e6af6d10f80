/*
 * Each test binds one action to a path such as "<Mouse>/scroll/y", feeds a device a known state,
 * and checks what the action then reads. The order matters: the asset is built and enabled, the
 * device is fed, the world is stepped so that the input reaches the action, and only then is the
 * value read. The valid-path theories take their rows from static tables, while the last theory
 * feeds malformed paths and checks the reported error. xUnit makes a new instance for each case,
 * so every case gets its own world and joystick.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class ControlPathTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Added on top of the devices that the world supplies, since the joystick rows need numbered
    /// axes and buttons.
    /// </summary>
    private readonly Joystick _joystick;

    /// <summary>
    /// Field initializers run before the constructor body, so the test world already exists when
    /// the joystick is added to the static InputSystem.
    /// </summary>
    public ControlPathTests() => _joystick = InputSystem.AddDevice(new Joystick("Wheel", axisCount: 8, buttonCount: 12));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Theory data is static and cannot reach an instance's devices, so each row carries a delegate
    /// that is handed the world and joystick later. The rows also fix the numbering: "button3" is
    /// button index 2, so index 3 must leave it at 0, while "axis5" is axis index 5. A stick's half
    /// directions give magnitudes: x = -0.6 reads 0.6 on "left" and 0 on "right".
    /// "&lt;Keyboard&gt;/W" shows that case is ignored.
    /// </summary>
    public static TheoryData<string, Action<TestWorld, Joystick>, float> OneNumberControls => new()
    {
        { "<Keyboard>/w", (w, _) => w.Keyboard.SetKey(Key.W, true), 1f },
        { "<Keyboard>/leftArrow", (w, _) => w.Keyboard.SetKey(Key.LeftArrow, true), 1f },
        { "<Keyboard>/space", (w, _) => w.Keyboard.SetKey(Key.Space, true), 1f },
        { "<Keyboard>/semicolon", (w, _) => w.Keyboard.SetKey(Key.Semicolon, true), 1f },
        { "<Keyboard>/0", (w, _) => w.Keyboard.SetKey(Key.Digit0, true), 1f },
        { "<Keyboard>/minus", (w, _) => w.Keyboard.SetKey(Key.Minus, true), 1f },
        { "<Keyboard>/leftShift", (w, _) => w.Keyboard.SetKey(Key.LeftShift, true), 1f },
        { "<Keyboard>/W", (w, _) => w.Keyboard.SetKey(Key.W, true), 1f },
        { "<Keyboard>/w", (w, _) => w.Keyboard.SetKey(Key.S, true), 0f },
        { "<Mouse>/leftButton", (w, _) => w.Mouse.SetButton(MouseButton.Left, true), 1f },
        { "<Mouse>/scroll/y", (w, _) => w.Mouse.AddScroll(new Vector2(0f, 2f)), 2f },
        { "<Mouse>/delta/x", (w, _) => w.Mouse.SetPosition(new Vector2(10f, 4f)), 10f },
        { "<Mouse>/position/y", (w, _) => w.Mouse.SetPosition(new Vector2(10f, 4f)), 4f },
        { "<Gamepad>/rightTrigger", (w, _) => w.Gamepad.SetRightTrigger(0.3f), 0.3f },
        { "<Gamepad>/leftTrigger", (w, _) => w.Gamepad.SetLeftTrigger(1f), 1f },
        { "<Gamepad>/leftStick/x", (w, _) => w.Gamepad.SetLeftStick(new Vector2(-0.6f, 0f)), -0.6f },
        { "<Gamepad>/leftStick/left", (w, _) => w.Gamepad.SetLeftStick(new Vector2(-0.6f, 0f)), 0.6f },
        { "<Gamepad>/leftStick/right", (w, _) => w.Gamepad.SetLeftStick(new Vector2(-0.6f, 0f)), 0f },
        { "<Gamepad>/rightStick/up", (w, _) => w.Gamepad.SetRightStick(new Vector2(0f, 0.7f)), 0.7f },
        { "<Gamepad>/rightStick/down", (w, _) => w.Gamepad.SetRightStick(new Vector2(0f, -0.7f)), 0.7f },
        { "<Gamepad>/buttonSouth", (w, _) => w.Gamepad.SetButton(GamepadButton.South, true), 1f },
        { "<Gamepad>/buttonWest", (w, _) => w.Gamepad.SetButton(GamepadButton.West, true), 1f },
        { "<Gamepad>/rightShoulder", (w, _) => w.Gamepad.SetButton(GamepadButton.RightShoulder, true), 1f },
        { "<Gamepad>/leftStickPress", (w, _) => w.Gamepad.SetButton(GamepadButton.LeftStickPress, true), 1f },
        { "<Gamepad>/dpad/up", (w, _) => w.Gamepad.SetButton(GamepadButton.DpadUp, true), 1f },
        { "<Gamepad>/dpad/left", (w, _) => w.Gamepad.SetButton(GamepadButton.DpadLeft, true), 1f },
        { "<Joystick>/trigger", (_, j) => j.SetButton(0, true), 1f },
        { "<Joystick>/button3", (_, j) => j.SetButton(2, true), 1f },
        { "<Joystick>/button3", (_, j) => j.SetButton(3, true), 0f },
        { "<Joystick>/z", (_, j) => j.SetAxis(2, -0.4f), -0.4f },
        { "<Joystick>/x", (_, j) => j.SetAxis(0, 0.25f), 0.25f },
        { "<Joystick>/axis5", (_, j) => j.SetAxis(5, 0.9f), 0.9f },
        { "<Joystick>/stick/left", (_, j) => j.SetAxis(0, -1f), 1f },
        { "<Joystick>/stick/right", (_, j) => j.SetAxis(0, 0.5f), 0.5f },
        // A gamepad path never reads the joystick, and the other way round.
        { "<Gamepad>/leftStick/x", (_, j) => j.SetAxis(0, 1f), 0f },
        { "<Joystick>/stick/right", (w, _) => w.Gamepad.SetLeftStick(new Vector2(1f, 0f)), 0f },
    };

    /// <summary>
    /// Builds a single-binding action that reads a float, then feeds and steps once. The empty
    /// error list gives the rows expecting 0 their meaning, because a path that failed to resolve
    /// could read 0 as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneNumberControls))]
    public void OneNumberControlsReadWhatTheDeviceWasFed(string path, Action<TestWorld, Joystick> feed, float expected)
    {
        var action = new AssetJson().Action("A").Bind("A", path).Enabled().FindAction("A")!;
        feed(_world, _joystick);
        _world.Step();
        Assert.Equal(expected, action.ReadValue<float>(), 5);
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// Vectors come through unnormalized: dpad up and right together give (1, 1), not a unit
    /// diagonal, and a stick at (-1, 1) keeps its length above 1. The joystick's "stick" joins axes
    /// 0 and 1 without flipping y.
    /// </summary>
    public static TheoryData<string, Action<TestWorld, Joystick>, float, float> VectorControls => new()
    {
        { "<Gamepad>/leftStick", (w, _) => w.Gamepad.SetLeftStick(new Vector2(0.3f, -0.4f)), 0.3f, -0.4f },
        { "<Gamepad>/rightStick", (w, _) => w.Gamepad.SetRightStick(new Vector2(-1f, 1f)), -1f, 1f },
        { "<Gamepad>/dpad", (w, _) => { w.Gamepad.SetButton(GamepadButton.DpadUp, true); w.Gamepad.SetButton(GamepadButton.DpadRight, true); }, 1f, 1f },
        { "<Mouse>/position", (w, _) => w.Mouse.SetPosition(new Vector2(100f, 50f)), 100f, 50f },
        { "<Mouse>/scroll", (w, _) => w.Mouse.AddScroll(new Vector2(0f, -1f)), 0f, -1f },
        { "<Joystick>/stick", (_, j) => { j.SetAxis(0, 0.5f); j.SetAxis(1, -0.25f); }, 0.5f, -0.25f },
    };

    [Theory]
    [MemberData(nameof(VectorControls))]
    public void VectorControlsReadBothAxes(string path, Action<TestWorld, Joystick> feed, float x, float y)
    {
        // The action must expect a Vector2 here, because reading a vector from a float action
        // throws.
        var action = new AssetJson().Action("Move", expected: "Vector2").Bind("Move", path).Enabled().FindAction("Move")!;
        feed(_world, _joystick);
        _world.Step();
        var v = action.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void AJoystickAloneDrivesItsBindingsWithoutAnyGamepad()
    {
        // The gamepad goes before the asset is built, so the bindings resolve with no gamepad
        // present at any point.
        InputSystem.RemoveDevice(_world.Gamepad);
        var asset = new AssetJson()
            .Action("Steer").Bind("Steer", "<Joystick>/x")
            .Action("Fire", "Button", "").Bind("Fire", "<Joystick>/trigger")
            .Enabled();
        _joystick.SetAxis(0, -0.8f);
        _joystick.SetButton(0, true);
        _world.Step();
        Assert.Equal(-0.8f, asset.FindAction("Steer")!.ReadValue<float>(), 5);
        Assert.True(asset.FindAction("Fire")!.IsPressed());
    }

    /// <summary>
    /// The rows cover an unknown key, an unknown device, missing angle brackets, a child of a plain
    /// button, a path one level too deep, and "button0", which falls outside numbering where
    /// "button3" is index 2.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/notakey")]
    [InlineData("<Pen>/tip")]
    [InlineData("Keyboard/w")]
    [InlineData("<Gamepad>/buttonSouth/x")]
    [InlineData("<Gamepad>/leftStick/x/y")]
    [InlineData("<Joystick>/button0")]
    public void AnUnreadablePathIsReportedOnceAndNeverActuates(string path)
    {
        // The second, valid binding to K shows that a bad path costs only its own binding and not
        // the whole action.
        var action = new AssetJson().Action("A", "Button", "").Bind("A", path).Bind("A", "<Keyboard>/k").Enabled().FindAction("A")!;
        // Checked before any step, so the report has to come from building or enabling the asset.
        // Two messages for the one bad path would fail here.
        var error = Assert.Single(_world.Errors);
        Assert.Contains("TestActions", error);
        Assert.Contains("Test/A", error);

        _world.Keyboard.SetKey(Key.K, true);
        _world.Step();
        Assert.True(action.IsPressed());
    }
}
