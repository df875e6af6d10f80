/*
 * Lights one image per reached stage. Assigning Target drops the old subscription, searches the
 * new object's children, inactive ones included, for a matching mod, then subscribes and draws
 * once; later redraws come from the mod's OnChanged.
 */
using System.Text.RegularExpressions;
using Platform.UI;

namespace Quillmar.Vehicles.Mods;

/// <summary>Pips for a car's stage mod: the first integer mod whose path matches, following the player's changes of it.</summary>
public sealed class StageModDisplay : Behaviour
{
    internal string _filter = "";
    internal Image?[] _images = [];
    internal GameObject? _target;
    internal IIntMod? _mod;

    public GameObject? Target
    {
        get => _target;
        set
        {
            _target = value;
            Bind();
        }
    }

    private void Bind()
    {
        // Detach before the field is overwritten, or the previous mod would keep driving these
        // images.
        if (_mod is not null) _mod.OnChanged -= Show;
        _mod = null;
        if (_target is null) return;
        var regex = new Regex(_filter.Trim(), RegexOptions.CultureInvariant);
        _mod = _target.GetComponentsInChildren<IIntMod>(true).FirstOrDefault(m => regex.IsMatch(m.Path));
        if (_mod is null) return;
        _mod.OnChanged += Show;
        Show(_mod);
    }

    private void Show(IMod mod)
    {
        int n = mod.BaseValue is int i ? i : 0;
        // Value 2 with four images lights the first two and switches the others off.
        for (int k = 0; k < _images.Length; k++) _images[k]?.GameObject.SetActive(n >= k + 1);
    }

    protected internal override void OnDestroy()
    {
        if (_mod is not null) _mod.OnChanged -= Show;
    }
}
