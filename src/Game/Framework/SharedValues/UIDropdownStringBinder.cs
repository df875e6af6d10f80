using Platform.SharedValues;
using Platform.UI;

/// <summary>Shows a shared text as one of a dropdown's options and stores the option the player picks.</summary>
public sealed class UIDropdownStringBinder : Behaviour
{
    internal StringVariable? _stringVariable;
    internal Dropdown? _dropdown;
    internal string[] _options = [];

    private Dropdown? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_stringVariable is null || _dropdown is null)
        {
            Log.Error($"{Name}: {nameof(UIDropdownStringBinder)} needs a variable and a dropdown.", this);
            return;
        }
        // Ordinal match: the options are ids, not text for the player.
        _dropdown.Value = Array.IndexOf(_options, _stringVariable.Value);
        _dropdown.OnValueChanged.AddListener(OnDropdownChanged);
        _listeningTo = _dropdown;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnValueChanged.RemoveListener(OnDropdownChanged);
        _listeningTo = null;
    }

    private void OnDropdownChanged(int index)
    {
        if (index < 0 || index >= _options.Length)
        {
            Log.Error($"{Name}: the dropdown chose option {index}, but only {_options.Length} options are known; the value stays '{_stringVariable!.Value}'.", this);
            return;
        }
        _stringVariable!.Value = _options[index];
    }
}
