/*
 * Sets a dropdown from a shared boolean on enabling, then writes the player's picks back until
 * disabled. Later changes to the variable are not followed here.
 */
using Platform.SharedValues;
using Platform.UI;

/// <summary>Shows a shared boolean as a two-option dropdown (off first, on second) and stores the player's pick.</summary>
public sealed class UIDropdownBoolBinder : Behaviour
{
    internal BoolVariable? _boolVariable;
    internal Dropdown? _dropdown;

    private Dropdown? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_boolVariable is null || _dropdown is null)
        {
            Log.Error($"{Name}: {nameof(UIDropdownBoolBinder)} needs a variable and a dropdown.", this);
            return;
        }
        _dropdown.Value = _boolVariable.Value ? 1 : 0;
        // Added after the option is set, so that assignment does not come back through
        // OnDropdownChanged.
        _dropdown.OnValueChanged.AddListener(OnDropdownChanged);
        _listeningTo = _dropdown;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnValueChanged.RemoveListener(OnDropdownChanged);
        _listeningTo = null;
    }

    /// <summary>
    /// Index 0 stores false and any other index true.
    /// </summary>
    private void OnDropdownChanged(int index) => _boolVariable!.Value = index != 0;
}
