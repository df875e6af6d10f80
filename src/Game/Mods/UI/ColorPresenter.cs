/*
 * Connects a colour picker to the presented colour mod. Start subscribes and OnDestroy
 * unsubscribes; in between, a picked colour goes to the mod PresentObject stored.
 * BeginPresentation hides the root, and an object of another kind leaves it hidden.
 */
using Platform.UI;
using Quillmar.UI.ColorPicker;
using Quillmar.UI.Presenter;

/// <summary>Shows the colour picker for a colour mod; a picked colour goes straight to the mod.</summary>
public sealed class ColorPresenter : Behaviour, IPresenter
{
    internal RectTransform? _root;
    internal ColorPicker? _colorPicker;
    internal IColorMod? _mod;

    protected internal override void Start()
    {
        if (_colorPicker is not null) _colorPicker.OnColorPicked += Picked;
    }

    protected internal override void OnDestroy()
    {
        if (_colorPicker is not null) _colorPicker.OnColorPicked -= Picked;
    }

    private void Picked(Color color)
    {
        if (_mod is not null) _mod.Value = color;
    }

    public void BeginPresentation()
    {
        _root?.GameObject.SetActive(false);
        _mod = null;
    }

    public void PresentObject(object obj)
    {
        if (obj is not IColorMod mod) return;
        _root?.GameObject.SetActive(true);
        if (_colorPicker is not null) _colorPicker.Color = mod.Value;
        // Stored last: if setting the picker's colour raises OnColorPicked, Picked finds no mod
        // after BeginPresentation and writes nothing.
        _mod = mod;
    }

    public void EndPresentation() { }
}
