/*
 * Clicks and direct calls both go through Toggle, which flips the state, swaps the sprite and then
 * raises the events. Start draws the initial sprite without raising any.
 */
using Platform.Events;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>A two-sprite switch that flips on click and tells the scene which way it went.</summary>
public sealed class CustomToggle : Behaviour, IPointerClickHandler
{
    internal Image? _graphic;
    internal Sprite? _onSprite;
    internal Sprite? _offSprite;
    internal bool _isOn;
    internal GameEvent _on = new();
    internal GameEvent _off = new();
    internal GameEvent<bool> _onValueChanged = new();

    public bool IsOn => _isOn;

    protected internal override void Start() => ShowState();

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void Toggle()
    {
        // State and sprite change before the events, so a listener that reads IsOn sees the new
        // value.
        _isOn = !_isOn;
        ShowState();
        if (_isOn) _on.Invoke();
        else _off.Invoke();
        _onValueChanged.Invoke(_isOn);
    }

    private void ShowState()
    {
        if (_graphic is not null) _graphic.Sprite = _isOn ? _onSprite : _offSprite;
    }
}
