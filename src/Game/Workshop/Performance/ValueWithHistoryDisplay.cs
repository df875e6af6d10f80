using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

/// <summary>A figure with its change since the last value: green for a gain, red otherwise.</summary>
public sealed class ValueWithHistoryDisplay : Behaviour
{
    internal FloatVariable? _variable;
    internal Reference<float> _multiplier = new(1f);
    internal string _format = "F0";
    internal Text? _text;

    private readonly Action<ValuePair<float>> _show;

    public ValueWithHistoryDisplay() => _show = p => Show(p.New, p.Previous);

    protected internal override void Awake() => _text ??= GetComponent<Text>();

    protected internal override void OnEnable()
    {
        _variable?.ChangedWithHistory.Register(_show);
        Show(_variable?.Value ?? 0f, 0f);
    }

    protected internal override void OnDisable() => _variable?.ChangedWithHistory.Unregister(_show);

    /// <summary>The new value times m, with " (+d)" in green or " (d)" in red when the old value times m was above 0.</summary>
    public static string Format(float value, float old, float m, string format, CultureInfo culture)
    {
        float v = value * m, o = old * m;
        if (!(o > 0f)) return v.ToString(format, culture);
        float d = v - o;
        return v.ToString(format, culture) + (d > 0f ? " (<color=green>+" : " (<color=red>") + d.ToString(format, culture) + "</color>)";
    }

    private void Show(float value, float old)
    {
        if (_text is not null) _text.Value = Format(value, old, _multiplier.Value, _format, CultureInfo.CurrentCulture);
    }
}
