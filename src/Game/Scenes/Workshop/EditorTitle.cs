/*
 * Shows a single mod's name above the editors: BeginPresentation blanks the text and PresentObject
 * fills it, skipping groups and objects that are not mods.
 */
using Platform.UI;
using Quillmar.Mods.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Scenes;

/// <summary>The editor box's title: the presented mod's name in the player's language.</summary>
public sealed class EditorTitle : Behaviour, IPresenter
{
    internal Text? _text;
    internal ITextProvider? _textProvider;

    public void BeginPresentation()
    {
        if (_text is not null) _text.Value = "";
    }

    public void PresentObject(object obj)
    {
        if (_text is null || obj is not IMod mod || obj is IModGroup) return;
        // Without a provider, or when it returns null, the raw key is shown.
        _text.Value = _textProvider?.ProcessText(mod.Key) ?? mod.Key;
    }

    public void EndPresentation() { }
}
