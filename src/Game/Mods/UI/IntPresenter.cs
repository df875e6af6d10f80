/*
 * Steps an integer mod and mirrors its value in labels and buttons. Next and Previous only write
 * to the mod; the labels follow through its OnValueChanged, so changes made elsewhere show too.
 * BeginPresentation must precede each PresentObject, or the earlier mod keeps its listener.
 */
using System.Globalization;
using Platform.Events;
using Platform.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Mods.UI;

/// <summary>A stepper for an integer mod: the value, "min / max", and previous and next buttons that stop at the bounds.</summary>
public sealed class IntPresenter : Behaviour, IPresenter
{
    internal RectTransform? _root;
    internal Text? _label;
    internal Text? _secondLabel;
    internal Button? _next;
    internal Button? _previous;
    internal GameEvent _onValueChanged = new();
    internal IIntMod? _mod;

    /// <summary>
    /// One delegate serves both adding and removing, so the listener removed is the one that was
    /// added.
    /// </summary>
    private readonly Action<int> _changed;

    public IntPresenter() => _changed = UpdateLabels;

    public void Next()
    {
        // The bounds are not checked here: the button states and the mod's own setter hold them.
        if (_mod is not null) _mod.Value = _mod.Value + 1;
    }

    public void Previous()
    {
        if (_mod is not null) _mod.Value = _mod.Value - 1;
    }

    public void BeginPresentation()
    {
        _mod?.OnValueChanged.RemoveListener(_changed);
        _root?.GameObject.SetActive(false);
    }

    public void PresentObject(object obj)
    {
        if (obj is not IIntMod mod) return;
        _root?.GameObject.SetActive(true);
        _mod = mod;
        mod.OnValueChanged.AddListener(_changed);
        UpdateLabels(mod.Value);
    }

    public void EndPresentation() { }

    protected internal override void OnDestroy() => _mod?.OnValueChanged.RemoveListener(_changed);

    private void UpdateLabels(int value)
    {
        if (_mod is null) return;
        if (_label is not null) _label.Value = value.ToString(CultureInfo.CurrentCulture);
        if (_secondLabel is not null) _secondLabel.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", _mod.Min, _mod.Max);
        // With bounds 0 and 3 and a value of 3, next is disabled and previous stays enabled.
        if (_next is not null) _next.Interactable = value < _mod.Max;
        if (_previous is not null) _previous.Interactable = value > _mod.Min;
        _onValueChanged.Invoke();
    }
}
