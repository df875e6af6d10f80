/*
 * These tests check the processors named in a binding's or an action's description, which reshape
 * a control's value before it is read. Each feeds a raw value, steps once and compares the result
 * with one worked out by hand. Axis and stick processors have separate tables because they act on
 * a float or a Vector2. The last theory covers descriptions with mistakes, which must be reported
 * without silencing the action.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class ProcessorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A deadzone rescales what lies between its limits and keeps the sign: (0.5 - 0.2) / (0.8 -
    /// 0.2) = 0.5, and anything past max gives 1. Normalize maps min..max to 0..1, so 0 in -1..1
    /// becomes 0.5, while zero=0 keeps the sign. Processors run left to right, separated by a comma
    /// or semicolon: 0.25 inverted is -0.25, which Clamp then lifts to -0.2. The other order would
    /// give -0.25.
    /// </summary>
    [Theory]
    [InlineData("AxisDeadzone(min=0.2,max=0.8)", 0.1f, 0f)]
    [InlineData("AxisDeadzone(min=0.2,max=0.8)", 0.5f, 0.5f)]
    [InlineData("AxisDeadzone(min=0.2,max=0.8)", -0.5f, -0.5f)]
    [InlineData("AxisDeadzone(min=0.2,max=0.8)", 0.9f, 1f)]
    [InlineData("AxisDeadzone(min=0.005,max=1)", 0.004f, 0f)]
    [InlineData("AxisDeadzone(min=0.005,max=1)", 1f, 1f)]
    [InlineData("AxisDeadzone", 0.1f, 0f)]
    [InlineData("AxisDeadzone", 0.95f, 1f)]
    [InlineData("Invert", 0.3f, -0.3f)]
    [InlineData("Scale(factor=2)", 0.3f, 0.6f)]
    [InlineData("Normalize(min=0.2,max=0.6)", 0.4f, 0.5f)]
    [InlineData("Normalize(min=-1,max=1,zero=0)", -0.5f, -0.5f)]
    [InlineData("Normalize(min=-1,max=1)", 0f, 0.5f)]
    [InlineData("Clamp(min=0,max=0.5)", 0.8f, 0.5f)]
    [InlineData("Clamp(min=0,max=0.5)", -0.3f, 0f)]
    [InlineData("Invert,Scale(factor=2)", 0.25f, -0.5f)]
    [InlineData("Invert;Clamp(min=-0.2,max=1)", 0.25f, -0.2f)]
    public void BindingProcessorsShapeAnAxis(string processors, float input, float expected)
    {
        var action = new AssetJson().Action("A").Bind("A", "<Gamepad>/leftStick/x", processors).Enabled().FindAction("A")!;
        _world.Gamepad.SetLeftStick(new Vector2(input, 0f));
        _world.Step();
        Assert.Equal(expected, action.ReadValue<float>(), 4);
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// The stick deadzone works on the length, not on each axis: (0.1, 0.1) is about 0.14 long and
    /// drops to zero, while 0.6 becomes (0.6 - 0.2) / 0.8 = 0.5.
    /// </summary>
    [Theory]
    [InlineData("StickDeadzone(min=0.2,max=1)", 0.1f, 0.1f, 0f, 0f)]
    [InlineData("StickDeadzone(min=0.2,max=1)", 0.6f, 0f, 0.5f, 0f)]
    [InlineData("StickDeadzone(min=0.2,max=1)", 0f, -1f, 0f, -1f)]
    [InlineData("StickDeadzone", 0.1f, 0f, 0f, 0f)]
    [InlineData("NormalizeVector2", 0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData("InvertVector2(invertX=false)", 0.3f, 0.4f, 0.3f, -0.4f)]
    [InlineData("InvertVector2", 0.3f, 0.4f, -0.3f, -0.4f)]
    [InlineData("ScaleVector2(x=2,y=0.5)", 0.3f, 0.4f, 0.6f, 0.2f)]
    public void BindingProcessorsShapeAStick(string processors, float x, float y, float expectedX, float expectedY)
    {
        var action = new AssetJson().Action("Move", expected: "Vector2").Bind("Move", "<Gamepad>/leftStick", processors).Enabled().FindAction("Move")!;
        _world.Gamepad.SetLeftStick(new Vector2(x, y));
        _world.Step();
        var v = action.ReadValue<Vector2>();
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
    }

    [Fact]
    public void StickDeadzoneKeepsTheDirection()
    {
        var action = new AssetJson().Action("Move", expected: "Stick").Bind("Move", "<Gamepad>/leftStick", "StickDeadzone(min=0.1,max=0.9)").Enabled().FindAction("Move")!;
        // The input is 0.5 long, and (0.5 - 0.1) / (0.9 - 0.1) is again 0.5. The ratio y / x must
        // stay 4/3, which scaling each axis separately would break.
        _world.Gamepad.SetLeftStick(new Vector2(0.3f, 0.4f));
        _world.Step();
        var v = action.ReadValue<Vector2>();
        Assert.Equal(0.5f, v.Length(), 4);
        Assert.Equal(4f / 3f, v.Y / v.X, 4);
    }

    [Fact]
    public void ActionProcessorsApplyToEveryBinding()
    {
        var action = new AssetJson().Action("A", processors: "Scale(factor=0.5)")
            .Bind("A", "<Keyboard>/w").Bind("A", "<Gamepad>/rightTrigger")
            .Enabled().FindAction("A")!;
        _world.Gamepad.SetRightTrigger(0.8f);
        _world.Step();
        Assert.Equal(0.4f, action.ReadValue<float>(), 5);
        // With both controls active the larger one wins and is then halved: 1 × 0.5 = 0.5. Adding
        // them would give 0.9.
        _world.Keyboard.SetKey(Key.W, true);
        _world.Step();
        Assert.Equal(0.5f, action.ReadValue<float>(), 5);
    }

    /// <summary>
    /// The mistakes are an unknown name, a value that is no number, a misspelled parameter, a
    /// missing bracket, and a stick processor on a key.
    /// </summary>
    [Theory]
    [InlineData("Wobble")]
    [InlineData("Scale(factor=lots)")]
    [InlineData("Scale(fator=2)")]
    [InlineData("Scale(factor=2")]
    [InlineData("StickDeadzone")]
    public void AMistakeInAProcessorIsReportedAndDoesNotStopTheAction(string processors)
    {
        var action = new AssetJson().Action("A").Bind("A", "<Keyboard>/w", processors).Enabled().FindAction("A")!;
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(_world.Errors);
        Assert.All(_world.Errors, e => Assert.Contains("Test/A", e));
        _world.Keyboard.SetKey(Key.W, true);
        _world.Step();
        // Only a non-zero value is required, so the test does not settle what a faulty processor
        // leaves behind.
        Assert.NotEqual(0f, action.ReadValue<float>());
    }
}
