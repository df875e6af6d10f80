using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>Shows a shared amount of money in full ("$ 12,500").</summary>
public sealed class MoneyText : Behaviour
{
    internal IntVariable? _value;
    internal Text? _text;

    protected internal override void Update()
    {
        if (_text is null || _value is null) return;
        var text = Format(_value.Value, CultureInfo.CurrentCulture);
        if (_text.Value != text) _text.Value = text;
    }

    internal static string Format(int amount, CultureInfo culture) => string.Format(culture, "$ {0:N0}", amount);
}
