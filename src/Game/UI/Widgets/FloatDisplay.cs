using System.Globalization;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>A float printed with a pattern, always with a point as decimal separator.</summary>
public sealed class FloatDisplay : Behaviour
{
    internal string _pattern = "";
    internal float _value;
    internal Text? _text;

    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            Render();
        }
    }

    protected internal override void Awake()
    {
        _text = GetComponent<Text>();
        Render();
    }

    private void Render()
    {
        if (_text is not null) _text.Value = _value.ToString(_pattern, CultureInfo.InvariantCulture);
    }
}
