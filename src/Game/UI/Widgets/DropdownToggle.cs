/*
 * Awake subscribes Apply to the dropdown and then runs it once on the current entry, so listeners
 * hear the starting state as well as later changes. Without a dropdown, no event is raised.
 */
using Platform.Events;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Reads a dropdown as a switch: entry 0 is off, any other entry on.</summary>
public sealed class DropdownToggle : Behaviour
{
    internal GameEvent<bool> _onValueChanged = new();
    internal GameEvent _onOff = new();
    internal GameEvent _onOn = new();
    internal Dropdown? _dropdown;

    protected internal override void Awake()
    {
        _dropdown = GetComponent<Dropdown>();
        if (_dropdown is null) return;
        _dropdown.OnValueChanged.AddListener(Apply);
        Apply(_dropdown.Value);
    }

    private void Apply(int value)
    {
        _onValueChanged.Invoke(value == 1);
        if (value != 0) _onOn.Invoke();
        else _onOff.Invoke();
    }
}
