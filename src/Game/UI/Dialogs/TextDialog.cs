using Platform.Events;
using Platform.UI;

/// <summary>A dialog with one text field whose continue button hands on what was typed.</summary>
public sealed class TextDialog : Behaviour
{
    internal InputField? _inputField;
    internal GameEvent<string> _onContinue = new();

    protected internal override void Awake() => _inputField ??= GetComponentInChildren<InputField>(includeInactive: true);

    public void Raise()
    {
        if (_inputField is null)
        {
            Log.Error($"{Name}: the text dialog has no input field.", this);
            return;
        }
        _onContinue.Invoke(_inputField.Text);
    }
}
