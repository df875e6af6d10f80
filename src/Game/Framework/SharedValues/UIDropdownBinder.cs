using Platform.SharedValues;
using Platform.UI;

/// <summary>Shows a shared integer as the chosen option of a dropdown and stores the option the player picks.</summary>
public sealed class UIDropdownBinder : Behaviour
{
    internal IntVariable? _intVariable;
    internal Dropdown? _dropdown;

    private Dropdown? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_intVariable is null || _dropdown is null)
        {
            Log.Error($"{Name}: {nameof(UIDropdownBinder)} needs a variable and a dropdown.", this);
            return;
        }
        _dropdown.Value = _intVariable.Value;
        _dropdown.OnValueChanged.AddListener(OnDropdownChanged);
        _listeningTo = _dropdown;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnValueChanged.RemoveListener(OnDropdownChanged);
        _listeningTo = null;
    }

    private void OnDropdownChanged(int index) => _intVariable!.Value = index;
}
