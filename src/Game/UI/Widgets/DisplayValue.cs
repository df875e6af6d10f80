/*
 * Update formats whichever value _type selects and writes it to the text between _head and _tail.
 * It does so every frame without comparing, so no change event is needed.
 */
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>Prints a shared float, int or text between a head and a tail, every frame.</summary>
public sealed class DisplayValue : Behaviour
{
    /// <summary>Which of the values is shown.</summary>
    public enum Types { Float = 0, Int = 1, String = 2 }

    internal Text? _target;
    internal Types _type;
    internal Reference<string> _stringValue = new("");
    internal Reference<float> _floatValue = new();
    internal Reference<int> _intValue = new();
    internal string _pattern = "";
    internal string _head = "";
    internal string _tail = "";

    /// <summary>
    /// An assigned target wins; the text on this object is the fallback.
    /// </summary>
    protected internal override void Start() => _target ??= GetComponent<Text>();

    protected internal override void Update()
    {
        if (_target is null) return;
        var culture = CultureInfo.CurrentCulture;
        // _pattern shapes the numbers only. A null string or an unknown type becomes empty,
        // leaving head and tail.
        string value = _type switch
        {
            Types.Float => _floatValue.Value.ToString(_pattern, culture),
            Types.Int => _intValue.Value.ToString(_pattern, culture),
            Types.String => _stringValue.Value ?? "",
            _ => "",
        };
        _target.Value = _head + value + _tail;
    }
}
