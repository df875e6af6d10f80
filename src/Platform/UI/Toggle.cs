using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>An on/off control: a click or submit flips it; in a toggle group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How the check mark shows a change.</summary>
    public enum ToggleTransitionMode { None = 0, Fade = 1 }

    private readonly GameEvent<bool> _onValueChanged = new();
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    /// <summary>Raised with the new state whenever it changes (not by SetIsOnWithoutNotify).</summary>
    public GameEvent<bool> OnValueChanged => _onValueChanged;

    public ToggleTransitionMode ToggleTransition { get; set; } = ToggleTransitionMode.Fade;

    /// <summary>The check mark, visible while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; PlayEffect(true); }
    }

    /// <summary>The radio group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set => SetToggleGroup(value, true);
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising OnValueChanged (a group still switches the others off, also silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(ToggleTransition == ToggleTransitionMode.None);
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    private void SetToggleGroup(ToggleGroup? group, bool remember)
    {
        _group?.UnregisterToggle(this);
        if (remember) _group = group;
        if (group is not null && IsActiveAndEnabled)
        {
            group.RegisterToggle(this);
            if (_isOn) group.NotifyToggleOn(this);
        }
    }

    private void PlayEffect(bool instant)
    {
        _graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, false);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }
}
