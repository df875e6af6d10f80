/*
 * Ties an input field to the presented text mod in both directions. Typing goes through Typed into
 * the mod, and the mod's OnChanged comes back through Refresh. BeginPresentation and OnDestroy
 * unsubscribe, so only the mod on show updates the field.
 */
using Platform.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Mods.UI;

/// <summary>A text field for a text mod: limited to the mod's length for typing, refreshed on the mod's own changes.</summary>
public sealed class StringPresenter : Behaviour, IPresenter
{
    internal RectTransform? _root;
    internal InputField? _inputField;
    internal IStringMod? _mod;

    protected internal override void Awake() => _inputField?.OnValueChanged.AddListener(Typed);

    private void Typed(string text)
    {
        if (_mod is not null) _mod.Value = text;
    }

    public void BeginPresentation()
    {
        if (_mod is not null) _mod.OnChanged -= Refresh;
        _mod = null;
        _root?.GameObject.SetActive(false);
    }

    public void PresentObject(object obj)
    {
        if (obj is not IStringMod mod) return;
        _root?.GameObject.SetActive(true);
        _mod = mod;
        if (_inputField is not null) _inputField.CharacterLimit = mod.MaxChars;
        mod.OnChanged += Refresh;
        Refresh(mod);
    }

    public void EndPresentation() { }

    protected internal override void OnDestroy()
    {
        if (_mod is not null) _mod.OnChanged -= Refresh;
    }

    /// <summary>
    /// The silent set stops the loop: a notifying one would call Typed and write to the mod again.
    /// A value that is not a string shows as empty text.
    /// </summary>
    private void Refresh(IMod mod) => _inputField?.SetTextWithoutNotify(mod.BaseValue as string ?? "");
}
