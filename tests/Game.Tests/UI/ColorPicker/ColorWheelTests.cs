/*
 * Drives the colour wheel through a UI rig with simulated mouse and gamepad, and checks the HSV
 * conversion and the input asset beneath it. Build makes a wheel, knob and slider, wires them to a
 * picker and records its announcements in _picked and _changed. Knob positions are measured from
 * the wheel's centre: the angle gives the hue, the distance over the radius of 100 the saturation,
 * and the slider gives the value. Tests clear the records after their own setup so that only the
 * input under test is counted.
 */
using Platform.UI;
using Quillmar.UI.ColorPicker;

namespace Quillmar.Tests.Utilities.UI;

public sealed class ColorWheelTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly List<Color> _picked = new();
    private int _changed;

    public void Dispose() => _rig.Dispose();

    private static readonly Vector2 WheelCentre = new(400, 300);

    /// <summary>
    /// The references are set inside the WakeBatch because the picker uses them on waking. The
    /// 200-unit wheel gives the radius of 100 that the expected positions rely on, and the slider
    /// runs from 0 to 1 and starts at 1.
    /// </summary>
    private (ColorWheelPicker picker, RectTransform wheel, RectTransform knob, Slider slider) Build(bool withPad = false)
    {
        var wheel = _rig.Rect("Wheel", WheelCentre, new Vector2(200, 200));
        wheel.GameObject.AddComponent<Image>();
        var knob = DefaultControls.CreateRect("Knob", wheel, new Vector2(10, 10));
        var slider = DefaultControls.CreateSlider(_rig.Root, 0, 1, 1, "Value");
        ColorWheelPicker picker;
        using (WakeBatch.Begin())
        {
            picker = wheel.GameObject.AddComponent<ColorWheelPicker>();
            picker._colorWheelRect = wheel;
            picker._colorWheelSelector = knob;
            picker._valueSlider = slider;
            if (withPad) wheel.GameObject.AddComponent<ColorWheelInputsController>();
        }
        // Subscribed after the batch has ended, so whatever the picker announces while waking is
        // not recorded.
        picker.OnColorPicked += _picked.Add;
        picker._onValueChanged.AddListener(() => _changed++);
        _rig.World.Step();
        return (picker, wheel, knob, slider);
    }

    /// <summary>
    /// Compares to three decimals, since HSV conversion rounds; alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    [Fact]
    public void WritingAColourPlacesTheKnobAndSliderWithoutAnnouncingIt()
    {
        var (picker, _, knob, slider) = Build();
        Near(Color.red, picker.Color);

        picker.Color = new Color(0f, 0f, 1f);
        // Blue is hue 240 degrees at full saturation: 100·cos 240° = -50 and 100·sin 240° = -86.6.
        Assert.Equal(-50f, knob.AnchoredPosition.X, 2);
        Assert.Equal(-86.6f, knob.AnchoredPosition.Y, 1);
        Assert.Equal(1f, slider.Value);
        Assert.Empty(_picked);
        Assert.Equal(0, _changed);
    }

    [Fact]
    public void TheMousePathPicksHueAndSaturationOncePerEventAndOnlyForThePressingPointer()
    {
        var (picker, wheel, knob, slider) = Build();
        slider.Value = 0.5f;
        // Moving the slider can announce a colour too, so the records are emptied before the press
        // is counted.
        _picked.Clear();
        _changed = 0;

        // Pressing the centre gives no saturation: grey at the slider's value.
        _rig.Press(WheelCentre);
        Assert.Single(_picked);
        Assert.Equal(1, _changed);
        Near(new Color(0.5f, 0.5f, 0.5f), picker.Color);

        // Dragging straight up, half way out: hue a quarter turn (chartreuse-green), saturation 0.5.
        _rig.MoveTo(WheelCentre + new Vector2(0, 50));
        // Two in total: one from the press and one from this move.
        Assert.Equal(2, _picked.Count);
        Near(Color.HSVToRGB(0.25f, 0.5f, 0.5f), picker.Color);

        // Outside the circle the knob stays on the rim in the pointer's direction, at full saturation.
        _rig.MoveTo(WheelCentre + new Vector2(-90, -90));
        Assert.Equal(100f, knob.AnchoredPosition.Length(), 2);
        // (-90, -90) lies about 127 units out, so it is pulled back to 100 along the same
        // diagonal, -70.7 on both axes. The angle is 225 degrees, and 225/360 gives the hue 0.625.
        Assert.Equal(-MathF.Sqrt(0.5f) * 100f, knob.AnchoredPosition.X, 2);
        Near(Color.HSVToRGB(0.625f, 1f, 0.5f), picker.Color);

        // Another pointer moving over the wheel leaves the knob alone.
        var before = knob.AnchoredPosition;
        // The position is the wheel's centre, so accepting this event would visibly throw the knob
        // from the rim to the middle.
        picker.OnPointerMove(new PointerEventData(_rig.Events) { PointerId = 3, Position = WheelCentre });
        Assert.Equal(before, knob.AnchoredPosition);

        _rig.Release();
        int picks = _picked.Count;
        // This point is inside the wheel, so only the released press can be the reason that
        // nothing is picked.
        _rig.MoveTo(WheelCentre + new Vector2(20, 0));
        Assert.Equal(picks, _picked.Count);
        Assert.Equal(before, knob.AnchoredPosition);
    }

    [Fact]
    public void TheStickMovesTheKnobAtFiftyUnitsASecondAndTheTriggersSweepTheValue()
    {
        var (picker, _, knob, slider) = Build(withPad: true);
        // The pad would also walk the selection onto the slider and step it.
        _rig.Events.SendNavigationEvents = false;
        picker.Color = new Color(0.5f, 0.5f, 0.5f);
        // Grey has no saturation, which puts the knob at the centre and gives the stick a known
        // starting point.
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        _picked.Clear();

        _rig.World.Gamepad.SetLeftStick(new Vector2(1f, 0f));
        _rig.World.Run(1f);
        // One second at 50 units per second should end near 50; the range leaves room for a frame
        // more or less.
        Assert.InRange(knob.AnchoredPosition.X, 48f, 51f);
        Assert.Equal(0f, knob.AnchoredPosition.Y, 3);
        // Straight right is hue 0: red, half saturated, at the slider's value.
        Near(Color.HSVToRGB(0f, knob.AnchoredPosition.X / 100f, 0.5f), picker.Color);
        // A held stick announces colours all along the way, not just once when it stops.
        Assert.InRange(_picked.Count, 49, 51);

        _rig.World.Gamepad.SetLeftStick(Vector2.Zero);
        // One frame lets the centred stick take effect before the resting position is noted.
        _rig.World.Step();
        var stopped = knob.AnchoredPosition;
        _rig.World.Run(0.5f);
        Assert.Equal(stopped, knob.AnchoredPosition);

        _rig.World.Gamepad.SetRightTrigger(1f);
        _rig.World.Run(2f);
        // From 0.5, two seconds at 0.1 per second give 0.7. Five more would reach 1.2, but the
        // slider stops at its maximum of 1.
        Assert.InRange(slider.Value, 0.69f, 0.71f);
        _rig.World.Run(5f);
        Assert.Equal(1f, slider.Value);
        // The right trigger is let go first so that the left one alone acts: one second takes 1
        // down to 0.9.
        _rig.World.Gamepad.SetRightTrigger(0f);
        _rig.World.Gamepad.SetLeftTrigger(1f);
        _rig.World.Run(1f);
        Assert.InRange(slider.Value, 0.89f, 0.91f);
    }

    [Fact]
    public void AColourWrittenBeforeTheWheelWakesWinsOverItsDefault()
    {
        var wheel = _rig.Rect("Wheel", WheelCentre, new Vector2(200, 200));
        var knob = DefaultControls.CreateRect("Knob", wheel, new Vector2(10, 10));
        ColorWheelPicker picker;
        using (WakeBatch.Begin())
        {
            picker = wheel.GameObject.AddComponent<ColorWheelPicker>();
            picker._colorWheelRect = wheel;
            picker._colorWheelSelector = knob;
            // Written while waking is still held back, so a picker that applied its default on
            // waking would overwrite it. No slider is assigned here, so the picker must also
            // manage without one.
            picker.Color = Color.green;
        }
        Assert.Equal(Color.green, picker.Color);
        Assert.Equal(100f, knob.AnchoredPosition.Length(), 2);
    }

    /// <summary>
    /// Both ends of the range can come out: 360 and -360 read back as 360, while 720 reads as 0.
    /// Otherwise whole turns are added or removed, as in 390 - 360 = 30 and -30 + 360 = 330.
    /// </summary>
    [Theory]
    [InlineData(390f, 30f)]
    [InlineData(720f, 0f)]
    [InlineData(360f, 360f)]
    [InlineData(-30f, 330f)]
    [InlineData(-360f, 360f)]
    [InlineData(45f, 45f)]
    public void HsvHueWrapsIntoZeroToThreeSixty(float written, float read)
    {
        var hsv = new HSVColor(0f, 0f, 0f) { Hue = written };
        Assert.Equal(read, hsv.Hue, 3);
    }

    [Fact]
    public void HsvClampsSaturationAndValueAndConvertsBothWays()
    {
        var hsv = new HSVColor(0f, 0f, 0f) { Saturation = 1.5f, Value = -1f };
        Assert.Equal(1f, hsv.Saturation);
        Assert.Equal(0f, hsv.Value);
        // Only the property setters wrap and clamp; the constructor keeps 400 as given.
        var raw = new HSVColor(400f, 2f, 1f);
        Assert.Equal(400f, raw.Hue);
        // Replaces all three components, so the clamped saturation and value from above do not
        // carry over.
        hsv.FromRGB(new Color(0f, 0f, 1f));
        Assert.Equal(240f, hsv.Hue, 3);
        Near(new Color(0f, 0f, 1f), hsv.ToRGB());
    }

    [Fact]
    public void TheInputAssetHasTheColorPickerMapWithItsThreeActions()
    {
        using var inputs = new ColorWheelInputs();
        Assert.Equal("Color Wheel Inputs", inputs.asset.Name);
        var map = inputs.ColorPicker;
        Assert.Equal("ColorPicker", map.Get().Name);
        Assert.Equal("<Gamepad>/leftStick", map.MoveSelector.Bindings[0].Path);
        Assert.Equal("StickDeadzone", map.MoveSelector.Bindings[0].Processors);
        Assert.True(map.MoveSelector.InitialStateCheck);
        Assert.Equal("<Gamepad>/rightTrigger", map.IncreaseValue.Bindings[0].Path);
        Assert.Equal("<Gamepad>/leftTrigger", map.DecreaseValue.Bindings[0].Path);
        // The path form, map name then action name, must lead to the same action object as the
        // property.
        Assert.Same(map.IncreaseValue, inputs.FindAction("ColorPicker/IncreaseValue"));
        Assert.Empty(_rig.World.Warnings);
    }
}
