/*
 * Checks how composite bindings merge several controls into one axis or one 2D vector, including
 * their parameters, their processors and faulty descriptions. Each test describes a composite
 * through AssetJson, sets keys or gamepad controls, advances the world and compares the action's
 * value. Parameters such as whichSideWins or mode are written inside the composite's path, whereas
 * processors are given separately and act on the merged result.
 */
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class CompositeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps before reading, so that the device state set just before has reached the action.
    /// </summary>
    private float ReadAfterStep(InputAction action)
    {
        _world.Step();
        return action.ReadValue<float>();
    }

    /// <summary>
    /// With both sides held the result is 0 by default, the positive side for whichSideWins=1 and
    /// the negative side for 2. The limits replace the end values: with minValue=-2 a pressed
    /// negative key gives -2, not -1.
    /// </summary>
    [Theory]
    [InlineData("1DAxis", false, false, 0f)]
    [InlineData("1DAxis", true, false, -1f)]
    [InlineData("1DAxis", false, true, 1f)]
    [InlineData("1DAxis", true, true, 0f)]
    [InlineData("1DAxis(whichSideWins=1)", true, true, 1f)]
    [InlineData("1DAxis(whichSideWins=2)", true, true, -1f)]
    [InlineData("1DAxis(minValue=-2,maxValue=3)", true, false, -2f)]
    [InlineData("1DAxis(minValue=-2,maxValue=3)", false, true, 3f)]
    public void OneDimensionalAxisGivesMinusOneToOneAndZeroWhenBothSidesArePressed(string kind, bool negative, bool positive, float expected)
    {
        var action = new AssetJson().Action("Steer")
            .Composite("Steer", kind, "", ("Negative", "<Keyboard>/a"), ("Positive", "<Keyboard>/d"))
            .Enabled().FindAction("Steer")!;
        _world.Keyboard.SetKey(Key.A, negative);
        _world.Keyboard.SetKey(Key.D, positive);
        Assert.Equal(expected, ReadAfterStep(action), 5);
    }

    [Fact]
    public void AnAxisWithOnlyAPositivePartFollowsAnAnalogTriggerFromZeroToOne()
    {
        // The missing negative side counts as 0, so the axis passes the trigger's value through
        // unchanged.
        var action = new AssetJson().Action("Throttle")
            .Composite("Throttle", "1DAxis", "", ("positive", "<Gamepad>/rightTrigger"))
            .Enabled().FindAction("Throttle")!;
        foreach (var pull in new[] { 0f, 0.25f, 0.6f, 1f })
        {
            _world.Gamepad.SetRightTrigger(pull);
            Assert.Equal(pull, ReadAfterStep(action), 5);
        }
    }

    [Fact]
    public void AnAxisBuiltFromStickHalvesGivesBackTheStick()
    {
        var action = new AssetJson().Action("Steer")
            .Composite("Steer", "1DAxis", "", ("negative", "<Gamepad>/leftStick/left"), ("positive", "<Gamepad>/leftStick/right"))
            .Enabled().FindAction("Steer")!;
        // Only the X half matters: the left part reads 0.35 and, as the negative side, comes out
        // as -0.35, while Y at 0.9 has no influence.
        _world.Gamepad.SetLeftStick(new Vector2(-0.35f, 0.9f));
        Assert.Equal(-0.35f, ReadAfterStep(action), 5);
        _world.Gamepad.SetLeftStick(new Vector2(0.8f, 0f));
        Assert.Equal(0.8f, ReadAfterStep(action), 5);
    }

    [Fact]
    public void SeveralPartsOfOneSideCountTheStrongest()
    {
        var action = new AssetJson().Action("Throttle")
            .Composite("Throttle", "1DAxis", "", ("positive", "<Gamepad>/rightTrigger"), ("positive", "<Keyboard>/w"))
            .Enabled().FindAction("Throttle")!;
        _world.Gamepad.SetRightTrigger(0.3f);
        Assert.Equal(0.3f, ReadAfterStep(action), 5);
        // The stronger part wins and the two are not summed: 0.3 and 1 give 1.
        _world.Keyboard.SetKey(Key.W, true);
        Assert.Equal(1f, ReadAfterStep(action), 5);
    }

    [Fact]
    public void ACompositeProcessorWorksOnTheCombinedValue()
    {
        var action = new AssetJson().Action("Steer")
            .Composite("Steer", "1DAxis", "Invert,Scale(factor=0.5)", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d"))
            .Enabled().FindAction("Steer")!;
        _world.Keyboard.SetKey(Key.D, true);
        // The D key makes the axis 1, Invert turns that into -1 and Scale halves it to -0.5; the
        // key parts themselves have no processors.
        Assert.Equal(-0.5f, ReadAfterStep(action), 5);
    }

    /// <summary>
    /// Up and right together make (1, 1), whose length of about 1.414 is scaled back to 1, giving
    /// 0.7071 for each axis; mode=1 leaves it at (1, 1). In the fourth case up and down cancel, so
    /// only left remains.
    /// </summary>
    [Theory]
    [InlineData("2DVector", true, false, false, false, 0f, 1f)]
    [InlineData("2DVector", true, false, false, true, 0.70710677f, 0.70710677f)]
    [InlineData("2DVector(mode=1)", true, false, false, true, 1f, 1f)]
    [InlineData("2DVector", true, true, true, false, -1f, 0f)]
    [InlineData("2DVector", false, false, false, false, 0f, 0f)]
    public void TwoDimensionalVectorFromKeys(string kind, bool up, bool down, bool left, bool right, float x, float y)
    {
        var action = new AssetJson().Action("Move", expected: "Vector2")
            .Composite("Move", kind, "", ("up", "<Keyboard>/w"), ("down", "<Keyboard>/s"), ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d"))
            .Enabled().FindAction("Move")!;
        _world.Keyboard.SetKey(Key.W, up);
        _world.Keyboard.SetKey(Key.S, down);
        _world.Keyboard.SetKey(Key.A, left);
        _world.Keyboard.SetKey(Key.D, right);
        _world.Step();
        var v = action.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void AnAnalogVectorCompositeKeepsPartialDeflections()
    {
        // With mode=2 each part adds its analog amount: 0.4 up and 0.3 left give (-0.3, 0.4), not
        // rounded to full presses nor stretched to length 1.
        var action = new AssetJson().Action("Move", expected: "Vector2")
            .Composite("Move", "2DVector(mode=2)", "",
                ("up", "<Gamepad>/rightTrigger"), ("down", "<Gamepad>/leftTrigger"),
                ("left", "<Gamepad>/leftStick/left"), ("right", "<Gamepad>/leftStick/right"))
            .Enabled().FindAction("Move")!;
        _world.Gamepad.SetRightTrigger(0.4f);
        _world.Gamepad.SetLeftStick(new Vector2(-0.3f, 0f));
        _world.Step();
        Assert.Equal(new Vector2(-0.3f, 0.4f), action.ReadValue<Vector2>());
    }

    [Fact]
    public void AnUnknownCompositeOrPartIsReportedAndTheRestStillReads()
    {
        var asset = new AssetJson()
            .Action("A").Composite("A", "3DCube", "", ("up", "<Keyboard>/w")).Bind("A", "<Keyboard>/k")
            .Action("B").Composite("B", "1DAxis", "", ("sideways", "<Keyboard>/q"), ("positive", "<Keyboard>/e"))
            .Enabled();
        // One error for the unknown kind and one for the unknown part; the "up" part under
        // "3DCube" adds none of its own.
        Assert.Equal(2, _world.Errors.Count());
        Assert.Contains(_world.Errors, e => e.Contains("3DCube"));
        Assert.Contains(_world.Errors, e => e.Contains("sideways"));

        // A still has its plain K binding and B its positive part, so a fault costs only the piece
        // it concerns.
        _world.Keyboard.SetKey(Key.K, true);
        _world.Keyboard.SetKey(Key.E, true);
        _world.Step();
        Assert.Equal(1f, asset.FindAction("A")!.ReadValue<float>());
        Assert.Equal(1f, asset.FindAction("B")!.ReadValue<float>());
    }
}
