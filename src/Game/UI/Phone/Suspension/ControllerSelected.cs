/*
 * Makes the target group interactable while the selected controller's name is non-empty, and not
 * interactable when it is null or empty. OnEnable applies the current value once, and a variable's
 * event applies later changes.
 */
using Platform.SharedValues;
using Platform.UI;

/// <summary>Lets the phone's controls be used only while a controller is selected.</summary>
public sealed class ControllerSelected : Behaviour
{
    internal Reference<string> _selectedController = new("");
    internal CanvasGroup? _target;

    /// <summary>
    /// Kept so that OnDisable unregisters from the very event that OnEnable registered with.
    /// </summary>
    private EventAsset<string>? _listeningTo;

    protected internal override void OnEnable()
    {
        if (!_selectedController.UseConstant && _selectedController.Variable is not null)
        {
            _listeningTo = _selectedController.GetEvent();
            _listeningTo.Register(Apply);
        }
        Apply(_selectedController.Value);
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.Unregister(Apply);
        _listeningTo = null;
    }

    private void Apply(string value)
    {
        if (_target is not null) _target.Interactable = !string.IsNullOrEmpty(value);
    }
}
