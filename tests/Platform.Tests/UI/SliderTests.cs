/*
 * Checks a slider with a range of 0 to 10 that starts at 0: how values are clamped and rounded,
 * when listeners are told, and how mouse, keyboard and gamepad move it. The constructor subscribes
 * _changes once the slider is built, so that list holds each notified value in order. Pointer
 * tests work out their positions from the parent of the handle, the area over which the value is
 * spread.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Slider _slider;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        _slider = DefaultControls.CreateSlider(_ui.Canvas.Transform, 0f, 10f, 0f);
        _slider.RectTransform.SizeDelta = new Vector2(220, 20);
        _slider.OnValueChanged.AddListener(_changes.Add);
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(false, 3.3f, 3.3f)]
    [InlineData(false, -5f, 0f)]
    [InlineData(false, 42f, 10f)]
    [InlineData(true, 3.3f, 3f)]
    [InlineData(true, 3.7f, 4f)]
    [InlineData(true, 12.6f, 10f)]
    public void ValueIsClampedAndRoundedWithWholeNumbers(bool wholeNumbers, float input, float expected)
    {
        // Set before the value so that rounding applies to the assignment: 3.7 becomes 4, while
        // 12.6 ends at the maximum of 10.
        _slider.WholeNumbers = wholeNumbers;
        _slider.Value = input;
        Assert.Equal(expected, _slider.Value, 4);
        Assert.Equal(expected / 10f, _slider.NormalizedValue, 4);
    }

    [Fact]
    public void OnValueChangedFiresOnlyWhenTheValueChanges()
    {
        _slider.WholeNumbers = true;
        _slider.Value = 4f;
        _slider.Value = 4f;
        _slider.Value = 4.2f;   // rounds to 4: no change
        _slider.Value = 20f;    // clamps to 10
        _slider.Value = 11f;    // still 10
        Assert.Equal([4f, 10f], _changes);
    }

    [Fact]
    public void SetValueWithoutNotifyChangesTheValueSilently()
    {
        _slider.SetValueWithoutNotify(7.5f);
        Assert.Equal(7.5f, _slider.Value);
        Assert.Empty(_changes);
        // The fill follows even without a notification.
        Assert.Equal(0.75f, _slider.FillRect!.AnchorMax.X, 4);
        // The handle is placed by its anchors alone: both x anchors sit at the normalized value,
        // 7.5 / 10 = 0.75, and the y anchors span the full height.
        Assert.Equal(new Vector2(0.75f, 1f), _slider.HandleRect!.AnchorMax);
        Assert.Equal(new Vector2(0.75f, 0f), _slider.HandleRect.AnchorMin);
        _slider.SetValueWithoutNotify(-1f);
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void LoweringTheMaximumPullsTheValueIn()
    {
        _slider.Value = 8f;
        // Changing a limit clamps the current value again and notifies, so the list gets 5 without
        // an assignment to Value.
        _slider.MaxValue = 5f;
        Assert.Equal(5f, _slider.Value);
        Assert.Equal([8f, 5f], _changes);
    }

    [Fact]
    public void ClickingTheTrackSetsTheValueWhereItWasPressed()
    {
        var area = (RectTransform)_slider.HandleRect!.Parent!;
        var r = UiScene.WorldRect(area);
        // A quarter of the way along the area stands for 0.25 * 10 = 2.5. The press sets the value
        // and the release at the same point must not report a second change.
        _ui.Click(new Vector2(r.xMin + r.width * 0.25f, r.center.Y));
        Assert.Equal(2.5f, _slider.Value, 2);
        Assert.Single(_changes);
    }

    [Fact]
    public void DraggingTheHandleMovesTheValue()
    {
        _slider.Value = 5f;
        var area = UiScene.WorldRect((RectTransform)_slider.HandleRect!.Parent!);
        var handle = UiScene.Centre(_slider.HandleRect);
        // Moving by 0.3 of the area's width adds 0.3 * 10 = 3 to the starting value of 5.
        _ui.Drag(handle, handle + new Vector2(area.width * 0.3f, 0), steps: 6);
        Assert.Equal(8f, _slider.Value, 2);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    public void ArrowsAndTheDpadStepTheValue(bool wholeNumbers, float step)
    {
        _slider.WholeNumbers = wholeNumbers;
        _slider.Value = 5f;
        // Drops the entry for the starting value, so that the three taps below account for the
        // whole list: 6, 5, 4.
        _changes.Clear();
        // Navigation input goes to the selected object, so the slider must be selected before the
        // taps.
        _slider.Select();
        _ui.Tap(GamepadButton.DpadRight);
        Assert.Equal(5f + step, _slider.Value, 4);
        _ui.Tap(Key.LeftArrow);
        _ui.Tap(Key.LeftArrow);
        Assert.Equal(5f - step, _slider.Value, 4);
        Assert.Equal(3, _changes.Count);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        _slider.Interactable = false;
        // The slider starts at 0 and the click is at its middle, so a click that got through would
        // show as a changed value.
        _ui.Click(UiScene.Centre(_slider.RectTransform));
        Assert.Equal(0f, _slider.Value);
    }
}
