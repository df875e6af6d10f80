/*
 * Fills an input field from a shared text on enabling, then writes each edit back to the variable
 * until disabled.
 */
using Platform.SharedValues;
using Platform.UI;

/// <summary>Shows a shared text in an input field and stores every edit.</summary>
public sealed class UIInputFieldBinder : Behaviour
{
    internal StringVariable? _stringVariable;
    internal InputField? _inputField;

    private InputField? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_stringVariable is null || _inputField is null)
        {
            Log.Error($"{Name}: {nameof(UIInputFieldBinder)} needs a variable and an input field.", this);
            return;
        }
        // The silent setter keeps this fill from reaching the field's other listeners as if it
        // were an edit.
        _inputField.SetTextWithoutNotify(_stringVariable.Value);
        _inputField.OnValueChanged.AddListener(OnTextChanged);
        // Remembered so OnDisable removes the listener from this field even if _inputField is
        // replaced.
        _listeningTo = _inputField;
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.OnValueChanged.RemoveListener(OnTextChanged);
        _listeningTo = null;
    }

    private void OnTextChanged(string text) => _stringVariable!.Value = text;
}
