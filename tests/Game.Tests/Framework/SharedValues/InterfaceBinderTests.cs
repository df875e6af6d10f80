/*
 * Tests binders that keep sliders, dropdowns, input fields and toggles in step with shared
 * variables. The constructor prepares a screen, canvas and event system for each test case; Bind
 * then builds a configured binder, and the test changes either the control or the variable and
 * checks the other side. Enabling a binder shows the shared value in the control, so the variable
 * wins over whatever the control held. Most changes are made by assigning properties, while Click
 * and the keyboard send simulated input that needs world steps to take effect.
 */
using Platform.Input;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Utilities.SharedValues;

public sealed class InterfaceBinderTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Canvas _canvas;

    public InterfaceBinderTests()
    {
        // A fixed size gives Click a known height for converting positions.
        Screen.SetSize(1280, 720);
        _canvas = DefaultControls.CreateCanvas();
        DefaultControls.CreateEventSystem();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The setup runs before the binder is enabled, so the control and variable are already
    /// assigned when the first value is shown.
    /// </summary>
    private T Bind<T>(Action<T> setup) where T : Behaviour => _world.Build(() =>
    {
        var b = new GameObject(typeof(T).Name).AddComponent<T>();
        setup(b);
        return b;
    });

    /// <summary>
    /// Moves the mouse to the centre of the rectangle, then presses and releases the left button.
    /// The centre is the midpoint of opposite corners 0 and 2. Its y is flipped because the mouse
    /// counts from the top edge: 200 on a 720-high screen becomes 520. The step after each change
    /// lets move, press and release be handled as separate frames; without them the press and
    /// release could merge.
    /// </summary>
    private void Click(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        _world.Mouse.SetPosition(new Vector2(centre.X, Screen.Height - centre.Y));
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, true);
        _world.Step();
        _world.Mouse.SetButton(MouseButton.Left, false);
        _world.Step();
    }

    [Fact]
    public void ASliderAndASharedFloatFollowEachOtherWhileEnabled()
    {
        var volume = new FloatVariable(0.3f);
        var slider = DefaultControls.CreateSlider(_canvas.Transform);
        var binder = Bind<UISliderBinder>(b =>
        {
            b._floatVariable = volume;
            b._slider = slider;
        });
        Assert.Equal(0.3f, slider.Value);
        // The variable type was left at its default, which selects the float state.
        Assert.IsType<UISliderBinder.FloatState>(binder._currentState);

        slider.Value = 0.7f;
        Assert.Equal(0.7f, volume.Value);
        volume.Value = 0.1f;
        Assert.Equal(0.1f, slider.Value);

        // While disabled, both sides drift apart: the slider stays at 0.9 and the variable at 0.2.
        binder.Enabled = false;
        slider.Value = 0.9f;
        volume.Value = 0.2f;
        Assert.Equal(0.9f, slider.Value);
        Assert.Equal(0.2f, volume.Value);

        binder.Enabled = true;
        Assert.Equal(0.2f, slider.Value);
        // One listener after off and on again shows that the earlier subscription was removed and
        // not doubled.
        Assert.Equal(1, volume.Changed.ListenerCount);
    }

    [Theory]
    [InlineData(0.25f, 2)]  // 2.5 rounds to the even 2
    [InlineData(0.35f, 4)]  // 3.5 rounds to the even 4
    [InlineData(1f, 10)]
    public void AnIntSliderWithRemapWritesRoundedValuesHalfToEven(float sliderValue, int expected)
    {
        // 5 within the limits 0 to 10 shows as 0.5, and slider moves take the reverse path: 0.35
        // becomes 3.5 before rounding.
        var laps = new IntVariable(5);
        var slider = DefaultControls.CreateSlider(_canvas.Transform);
        Bind<UISliderBinder>(b =>
        {
            b._variableType = UISliderBinder.VariableType.Int;
            b._intVariable = laps;
            b._slider = slider;
            b._remap = true;
            b._limits = new Vector2(0f, 10f);
        });
        Assert.Equal(0.5f, slider.Value);
        slider.Value = sliderValue;
        Assert.Equal(expected, laps.Value);
    }

    [Fact]
    public void RemapsRunBetweenTheSliderRangeAndTheLimits()
    {
        var slider = DefaultControls.CreateSlider(_canvas.Transform, 0f, 100f);
        var binder = Bind<UISliderBinder>(b =>
        {
            b._floatVariable = new FloatVariable(0f);
            b._slider = slider;
            b._limits = new Vector2(-1f, 1f);
        });
        // With _remap off the value passes through untouched, even though limits are set. Once on,
        // 50 of 0..100 becomes 0 in -1..1, 150 is clamped to 1, and the way back turns 0.5 into
        // 75.
        Assert.Equal(50f, binder.RemapToVariable(50f));
        binder._remap = true;
        Assert.Equal(0f, binder.RemapToVariable(50f));
        Assert.Equal(1f, binder.RemapToVariable(150f));
        Assert.Equal(75f, binder.RemapToSlider(0.5f));
    }

    /// <summary>
    /// Default uses the number itself. Remap places 20 halfway in 10..30, and 0.75 is stored as 25.
    /// Replace treats the slider as an index into _values: 60 shows as position 2, and position 1
    /// stores 30.
    /// </summary>
    [Theory]
    [InlineData(UISliderIntBinder.Type.Default, 3, 3f, 6.5f, 6)]
    [InlineData(UISliderIntBinder.Type.Remap, 20, 0.5f, 0.75f, 25)]
    [InlineData(UISliderIntBinder.Type.Replace, 60, 2f, 1f, 30)]
    public void AnIntSliderBinderShowsTheValueAndStoresTheSlidersChoice(UISliderIntBinder.Type type, int start, float shown, float moved, int stored)
    {
        var fps = new IntVariable(start);
        // Remap is tested on a 0..1 slider; the other types need a range that can hold 6.5 or an
        // index.
        var slider = DefaultControls.CreateSlider(_canvas.Transform, 0f, type == UISliderIntBinder.Type.Remap ? 1f : 10f);
        Bind<UISliderIntBinder>(b =>
        {
            b._intVariable = fps;
            b._slider = slider;
            b._type = type;
            b._limits = (10, 30);
            b._values = [15, 30, 60];
        });
        Assert.Equal(shown, slider.Value);
        // Showing the value must not write a changed one back to the variable.
        Assert.Equal(start, fps.Value);
        slider.Value = moved;
        Assert.Equal(stored, fps.Value);
        fps.Value = start;
        Assert.Equal(shown, slider.Value);
    }

    [Fact]
    public void ASliderPositionOutsideTheReplaceValuesIsReportedAndChangesNothing()
    {
        var fps = new IntVariable(30);
        var slider = DefaultControls.CreateSlider(_canvas.Transform, 0f, 10f);
        Bind<UISliderIntBinder>(b =>
        {
            b._intVariable = fps;
            b._slider = slider;
            b._type = UISliderIntBinder.Type.Replace;
            b._values = [15, 30];
        });
        // The slider's range allows 5 although only positions 0 and 1 have a value, so the binder
        // itself has to reject the index and keep 30.
        slider.Value = 5f;
        Assert.Equal(30, fps.Value);
        Assert.Contains(_world.Errors, e => e.Contains("outside the 2 known values"));
    }

    [Fact]
    public void DropdownsShowTheirSharedValuesWhenEnabledAndStoreThePlayersPick()
    {
        var quality = new IntVariable(2);
        var shadows = new BoolVariable(true);
        var units = new StringVariable("mph");
        var q = DefaultControls.CreateDropdown(_canvas.Transform, ["Low", "Medium", "High"]);
        var s = DefaultControls.CreateDropdown(_canvas.Transform, ["Off", "On"]);
        var u = DefaultControls.CreateDropdown(_canvas.Transform, ["Km/h", "Mph"]);
        var qb = Bind<UIDropdownBinder>(b => { b._intVariable = quality; b._dropdown = q; });
        Bind<UIDropdownBoolBinder>(b => { b._boolVariable = shadows; b._dropdown = s; });
        // _options holds the stored texts, matched to the visible labels by position only: "mph"
        // is entry 1 and so selects the label "Mph". Both lists must keep the same order.
        Bind<UIDropdownStringBinder>(b => { b._stringVariable = units; b._dropdown = u; b._options = ["kmh", "mph"]; });
        Assert.Equal((2, 1, 1), (q.Value, s.Value, u.Value));

        q.Value = 0;
        s.Value = 0;
        u.Value = 0;
        Assert.Equal((0, false, "kmh"), (quality.Value, shadows.Value, units.Value));

        qb.Enabled = false;
        q.Value = 1;
        Assert.Equal(0, quality.Value);
        // Changed while the binder is off, so the dropdown catches up only through the enable that
        // follows.
        quality.Value = 2;
        qb.Enabled = true;
        Assert.Equal(2, q.Value);
    }

    [Fact]
    public void ATextMissingFromTheOptionsAsksForNoOption()
    {
        var units = new StringVariable("KMH");
        var u = DefaultControls.CreateDropdown(_canvas.Transform, ["Km/h", "Mph"]);
        // Starting at 1 makes the later move to 0 a real change that the listener can record; it
        // is attached before the binder for the same reason.
        u.Value = 1;
        var asked = new List<int>();
        u.OnValueChanged.AddListener(asked.Add);
        Bind<UIDropdownStringBinder>(b => { b._stringVariable = units; b._dropdown = u; b._options = ["kmh", "mph"]; });
        Assert.Equal(0, u.Value); // the dropdown keeps -1 inside its options
        Assert.Equal([0], asked);
        // "KMH" differs from "kmh" in case and is not found. Falling back to option 0 must not
        // overwrite the shared text with that option's "kmh".
        Assert.Equal("KMH", units.Value);
    }

    [Fact]
    public void AnInputFieldShowsTheSharedTextQuietlyAndStoresWhatThePlayerTypes()
    {
        var nickname = new StringVariable("Ana");
        var field = DefaultControls.CreateInputField(_canvas.Transform);
        var notified = new List<string>();
        // Attached before the binder exists, so it would catch a notification sent while the
        // initial text is being shown.
        field.OnValueChanged.AddListener(notified.Add);
        Bind<UIInputFieldBinder>(b => { b._stringVariable = nickname; b._inputField = field; });
        Assert.Equal("Ana", field.Text);
        Assert.Empty(notified);

        // The click gives the field focus, which the typed text needs to reach it. The result is
        // compared with the field's own text, so the test does not depend on where the caret
        // lands.
        Click((RectTransform)field.Transform);
        _world.Keyboard.TypeText("!");
        _world.Step();
        Assert.Equal(field.Text, nickname.Value);
        Assert.Contains("!", nickname.Value);
    }

    [Fact]
    public void AToggleWiredThroughABoolBinderFollowsItsSharedValueBothWays()
    {
        var vibration = new BoolVariable(true);
        var toggle = DefaultControls.CreateToggle(_canvas.Transform, "Vibration");
        // This is the half from toggle to variable. The BoolBinder below supplies the other half
        // and uses SetIsOnWithoutNotify, so a change coming from the variable does not fire this
        // listener and echo back.
        toggle.OnValueChanged.AddPersistentListener(v => vibration.Value = v, toggle);
        Bind<BoolBinder>(b =>
        {
            b._value = new Reference<bool>(vibration);
            // Pushes the starting value to the toggle on enabling, before any change has happened.
            b._initializeOn = Callbacks.AtEnable;
            b._onValueChanged.AddPersistentListener(toggle.SetIsOnWithoutNotify, toggle);
        });
        Assert.True(toggle.IsOn);

        Click(toggle.TargetGraphic!.RectTransform);
        Assert.False(toggle.IsOn);
        Assert.False(vibration.Value);

        vibration.Value = true;
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void IntLimitsAreWholeNumbersAfterEditing()
    {
        var binder = new GameObject("b").AddComponent<UISliderBinder>();
        binder.Enabled = false;
        binder._variableType = UISliderBinder.VariableType.Int;
        binder._limits = new Vector2(2.5f, 3.5f);
        // OnValidate is not public, so the test calls it by reflection. The method is looked up on
        // Behaviour, but the call runs the binder's own override. Both limits are then rounded
        // half to even: 2.5 to 2 and 3.5 to 4.
        typeof(Behaviour).GetMethod("OnValidate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(binder, null);
        Assert.Equal(new Vector2(2f, 4f), binder._limits);
    }
}
