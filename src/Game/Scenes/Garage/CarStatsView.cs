using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>Writes the figures a spawned car published (engine, displacement, power, torque, weight) into one text.</summary>
public sealed class CarStatsView : Behaviour
{
    internal StringVariable? _engine;
    internal FloatVariable? _volume;
    internal IntVariable? _power;
    internal IntVariable? _torque;
    internal IntVariable? _weight;
    internal Text? _text;
    private (string, float, int, int, int)? _shown;

    // Only changed figures are formatted again, so a still screen makes no garbage.
    protected internal override void Update()
    {
        if (_text is null || _power is null) return;
        var figures = (_engine?.Value ?? "", _volume?.Value ?? 0f, _power.Value, _torque?.Value ?? 0, _weight?.Value ?? 0);
        if (_shown == figures) return;
        _shown = figures;
        _text.Value = Format(figures.Item1, figures.Item2, figures.Item3, figures.Item4, figures.Item5, CultureInfo.CurrentCulture);
    }

    /// <summary>The figures as shown: displacement in litres, power in kW and hp.</summary>
    internal static string Format(string engine, float volume, int power, int torque, int weight, CultureInfo culture)
    {
        if (power <= 0) return "";
        int hp = (int)Math.Round(power * 1.34102, MidpointRounding.ToEven);
        return string.Format(culture, "{0}, {1:0.0} l\nPower {2:N0} kW ({3:N0} hp)\nTorque {4:N0} N m\nWeight {5:N0} kg", engine, volume * 1000f, power, hp, torque, weight);
    }
}
