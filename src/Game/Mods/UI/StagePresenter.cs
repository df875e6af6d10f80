using Platform.Events;
using Quillmar.UI.Presenter;

namespace Quillmar.Mods.UI;

/// <summary>One button per stage of an integer mod, every stage up to the current one highlighted.</summary>
public sealed class StagePresenter : Behaviour, IPresenter
{
    internal Prefab? _template;
    internal Color _selectedColor = new(0.98f, 0.72f, 0.12f, 1f);
    internal Color _unselectedColor = new(0.25f, 0.26f, 0.3f, 1f);
    internal GameEvent<int> _onValueChanged = new();
    internal IIntMod? _mod;

    private readonly Action<int> _changed;

    public StagePresenter() => _changed = Rebuild;

    public void BeginPresentation()
    {
        _mod?.OnValueChanged.RemoveListener(_changed);
        _mod = null;
    }

    public void PresentObject(object obj)
    {
        if (obj is not IIntMod mod) return;
        _mod = mod;
        mod.OnValueChanged.AddListener(_changed);
        Rebuild(mod.Value);
    }

    public void EndPresentation() { }

    protected internal override void OnDestroy() => _mod?.OnValueChanged.RemoveListener(_changed);

    private void Rebuild(int value)
    {
        if (_mod is null || _template is null) return;
        var mod = _mod;
        StageButtons.Build(Transform, _template, 0, mod.Max, i => i <= value, _selectedColor, _unselectedColor, s =>
        {
            // A button left from an earlier mod does nothing once that mod is no longer shown.
            if (ReferenceEquals(_mod, mod)) mod.Value = s;
        });
        _onValueChanged.Invoke(value);
    }
}
