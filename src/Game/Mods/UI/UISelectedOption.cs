/*
 * Shows a row of pips whose number follows Count and whose lit one follows Index. Count adds or
 * removes pips at the end of the list, then sets Index again to colour them.
 */
using Platform.UI;

namespace Quillmar.Mods.UI;

/// <summary>One pip per entry of a list, the current one lit.</summary>
public sealed class UISelectedOption : Behaviour
{
    internal Color _onIcon = new(1f, 1f, 1f, 1f);
    internal Color _offIcon = new(1f, 1f, 1f, 0.3f);
    internal Prefab? _template;
    internal int _index;
    internal int _count;

    private readonly List<GameObject> _pips = new();

    public int Index
    {
        get => _index;
        set
        {
            // Stored unclamped: an index outside the list lights no pip until Count grows past it.
            _index = value;
            for (int i = 0; i < _pips.Count; i++)
                if (_pips[i].GetComponent<Image>() is { } image) image.Color = i == _index ? _onIcon : _offIcon;
        }
    }

    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Max(value, 0);
            while (_template is not null && _pips.Count < _count) _pips.Add(_template.Instantiate(Transform));
            while (_pips.Count > _count)
            {
                Object.Destroy(_pips[^1]);
                _pips.RemoveAt(_pips.Count - 1);
            }
            // New pips still have the template's colour, so the current index is applied again.
            Index = _index;
        }
    }
}
