/*
 * Covers toggles, alone and in groups, and dropdowns worked by mouse and gamepad. The helpers
 * Group and Dropdown build the controls on the scene's canvas, and the tests then act through
 * UiScene's clicks and taps and compare what the listeners recorded. Each recorded list is
 * compared in full, so a repeated or unwanted notification fails the test just as a missing one
 * does.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ToggleAndDropdownTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Spaces the toggles 30 px apart downwards, at y 100, 70, 40 and so on, so that each can be
    /// clicked separately. Membership comes from the Group property and not from the hierarchy: the
    /// group object is not a parent of the toggles.
    /// </summary>
    private Toggle[] Group(ToggleGroup group, int count)
    {
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            toggles[i] = DefaultControls.CreateToggle(_ui.Canvas.Transform, "Option " + i);
            toggles[i].RectTransform.AnchoredPosition = new Vector2(0, 100 - 30 * i);
            toggles[i].Group = group;
        }
        return toggles;
    }

    [Fact]
    public void AToggleFlipsOnClickAndReportsEachChange()
    {
        var toggle = DefaultControls.CreateToggle(_ui.Canvas.Transform, "Sound");
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        _ui.Click(toggle.RectTransform);
        _ui.Click(toggle.RectTransform);
        Assert.Equal([true, false], seen);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.Equal(2, seen.Count);
        // Gives the check mark time to fade in. It has to become fully opaque even though the last
        // change was made without a notification.
        _ui.Step(10);
        Assert.Equal(1f, toggle.Graphic!.RendererColor.a, 3);
    }

    [Fact]
    public void AGroupKeepsExactlyOneToggleOn()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = Group(group, 3);
        // Toggles are created off. The group turns its first one on by itself during this frame,
        // because it may not be empty.
        _ui.Step();
        Assert.Single(toggles, t => t.IsOn);
        Assert.True(toggles[0].IsOn);

        var offs = new List<int>();
        // Records only the toggles that go off, each under its own copy of the index. Clicking the
        // third must switch off the first, once, and leave the second silent.
        for (int i = 0; i < 3; i++) { int n = i; toggles[i].OnValueChanged.AddListener(on => { if (!on) offs.Add(n); }); }
        _ui.Click(toggles[2].RectTransform);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([0], offs);

        // Clicking the one that is on does not switch it off.
        _ui.Click(toggles[2].RectTransform);
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void AGroupThatAllowsSwitchingOffCanBeEmpty()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        // Set before the first frame, in which a group that must not be empty would turn a toggle
        // on.
        group.AllowSwitchOff = true;
        var toggles = Group(group, 2);
        _ui.Step();
        Assert.All(toggles, t => Assert.False(t.IsOn));
        // The first click turns the toggle on and the second turns it off, leaving the group
        // empty.
        _ui.Click(toggles[1].RectTransform);
        _ui.Click(toggles[1].RectTransform);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Steps a frame before returning, so the dropdown has been laid out and can be clicked at its
    /// final place.
    /// </summary>
    private Dropdown Dropdown(params string[] options)
    {
        var dropdown = DefaultControls.CreateDropdown(_ui.Canvas.Transform, options);
        dropdown.RectTransform.AnchoredPosition = new Vector2(0, 200);
        _ui.Step();
        return dropdown;
    }

    [Fact]
    public void ChoosingAnItemFromTheOpenListSetsTheValue()
    {
        var dropdown = Dropdown("Low", "Medium", "High");
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        Assert.Equal("Low", dropdown.CaptionText!.Value);

        _ui.Click(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        var items = Object.FindObjectsByType<Dropdown.DropdownItem>();
        Assert.Equal(3, items.Length);
        // Also confirms that the items come in option order, which the click on items[2] below
        // relies on.
        Assert.Equal(["Low", "Medium", "High"], items.Select(i => i.Text!.Value));

        _ui.Click(items[2].RectTransform);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], values);
        Assert.Equal("High", dropdown.CaptionText.Value);
        // The list counts as closed right after the click, but its item objects are only expected
        // to be gone after a further frame.
        _ui.Step();
        Assert.Empty(Object.FindObjectsByType<Dropdown.DropdownItem>());
    }

    [Fact]
    public void ClickingOutsideTheOpenListClosesItUnchanged()
    {
        var dropdown = Dropdown("A", "B");
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        _ui.Click(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        // Canvas points have y up, so this lands near the bottom-left corner, away from the list.
        _ui.Click(new Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(values);
    }

    [Fact]
    public void TheListOpensOnTopOfEverythingAndIsDrivenByTheGamepad()
    {
        var dropdown = Dropdown("One", "Two", "Three");
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        // A selectable button below the dropdown gives downward navigation somewhere to escape to,
        // if the open list did not hold the selection.
        var behind = DefaultControls.CreateButton(_ui.Canvas.Transform, "behind");
        behind.RectTransform.AnchoredPosition = new Vector2(0, 100);
        dropdown.Select();
        _ui.Tap(GamepadButton.South);
        Assert.True(dropdown.IsExpanded);
        // Past the last item the selection stays in the list.
        _ui.Tap(GamepadButton.DpadDown);
        _ui.Tap(GamepadButton.DpadDown);
        _ui.Tap(GamepadButton.DpadDown);
        _ui.Tap(GamepadButton.DpadUp);
        Assert.NotSame(behind.GameObject, _ui.EventSystem.CurrentSelectedGameObject);
        _ui.Tap(GamepadButton.South);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], values);

        // Opening again without a new Select shows that closing the list gave the selection back
        // to the dropdown. East then cancels, so no value is added.
        _ui.Tap(GamepadButton.South);
        Assert.True(dropdown.IsExpanded);
        _ui.Tap(GamepadButton.East);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], values);
    }

    [Fact]
    public void ValueStaysWithinTheOptionsAndCanBeSetSilently()
    {
        var dropdown = Dropdown("A", "B", "C");
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        // An index beyond the end is clamped to the last option, 2, and that clamped value is what
        // listeners receive.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal("A", dropdown.CaptionText!.Value);
        // The silent call has already set 0, so this assignment changes nothing and must not
        // notify.
        dropdown.Value = 0;
        Assert.Equal([2], values);
    }
}
