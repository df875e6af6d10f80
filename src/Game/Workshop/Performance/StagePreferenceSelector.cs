/*
 * Ties a tab to the integer mod whose key equals its tag and mirrors the mod's stages in pips.
 * Enabling finds the mod, subscribes to its value and may select the tab; disabling unsubscribes
 * and gives up the shared selection. Select, reached by click, UI selection or code, takes the
 * static slot over from the tab holding it and then tells listeners.
 */
using Platform.Events;
using Platform.UI;

/// <summary>A tab for one upgrade line (the integer mod of its key, engine stages included): pips for its stages, and one tab selected in the whole game.</summary>
public sealed class StagePreferenceSelector : Behaviour, ISelectHandler, IPointerClickHandler
{
    internal static StagePreferenceSelector? _currentSelection;

    internal string _tag = "";
    internal Image? _targetGraphic;
    internal Sprite? _selectedSprite;
    internal Sprite? _unselectedSprite;
    internal SelectionIndicator? _availablesIndicator;
    internal SelectionIndicator? _selectedIndicator;
    internal bool _startSelected;
    internal GameEvent _onSelected = new();
    internal GameEvent<string> _onSelectedTag = new();
    internal IIntMod? _preferenceHolder;
    internal bool _selected;

    /// <summary>
    /// A static field isn't tied to any tab's lifetime, so the hook clears it on reset.
    /// </summary>
    static StagePreferenceSelector() => EngineLoop.AddResetHook(() => _currentSelection = null);

    public bool IsSelected => _selected;

    public static StagePreferenceSelector? Current => _currentSelection;

    protected internal override void OnEnable()
    {
        _preferenceHolder = Object.FindObjectsByType<IIntMod>().FirstOrDefault(m => string.Equals(m.Key, _tag, StringComparison.Ordinal));
        // Without a matching mod the pips stay as they are and _startSelected has no effect.
        if (_preferenceHolder is null) return;
        _preferenceHolder.OnValueChanged.AddListener(ValueChanged);
        // The listener reports only later changes, so the present value is shown here.
        if (_selectedIndicator is not null) _selectedIndicator.Selected = _preferenceHolder.Value;
        if (_availablesIndicator is not null) _availablesIndicator.Selected = _preferenceHolder.Max;
        if (_startSelected) Select();
    }

    protected internal override void OnDisable()
    {
        // Unsubscribes before the reference is dropped, as the listener sits on that very mod.
        _preferenceHolder?.OnValueChanged.RemoveListener(ValueChanged);
        _preferenceHolder = null;
        if (ReferenceEquals(_currentSelection, this)) _currentSelection = null;
    }

    private void ValueChanged(int value)
    {
        if (_selectedIndicator is not null) _selectedIndicator.Selected = value;
    }

    public void Select()
    {
        // The former tab is released while the slot still names it. Selecting the current tab
        // again skips this but still raises both events.
        if (_currentSelection is not null && !ReferenceEquals(_currentSelection, this)) _currentSelection.Deselect();
        if (_targetGraphic is not null) _targetGraphic.Sprite = _selectedSprite;
        _selected = true;
        _currentSelection = this;
        _onSelected.Invoke();
        _onSelectedTag.Invoke(_tag);
    }

    public void Deselect()
    {
        if (_targetGraphic is not null) _targetGraphic.Sprite = _unselectedSprite;
        _selected = false;
        // Leaves the slot alone when another tab holds it.
        if (ReferenceEquals(_currentSelection, this)) _currentSelection = null;
    }

    public void OnSelect(BaseEventData eventData) => Select();

    public void OnPointerClick(PointerEventData eventData) => Select();
}
