using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>Shows a shared amount of money in full ("$ 12,500").</summary>
public sealed class MoneyText : Behaviour
{
    internal IntVariable? _value;
    internal Text? _text;
    private int? _shown;

    // Only a changed amount is formatted again, so a still screen makes no garbage.
    protected internal override void Update()
    {
        if (_text is null || _value is null || _shown == _value.Value) return;
        _shown = _value.Value;
        _text.Value = Format(_value.Value, CultureInfo.CurrentCulture);
    }

    internal static string Format(int amount, CultureInfo culture) => string.Format(culture, "$ {0:N0}", amount);
}
