using System.Globalization;
using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>A wheel's tyre and rim: width, outer radius, rim size within the limits the brake disc and tyre allow, and the tyre notation.</summary>
public sealed class WheelConfig : Component
{
    private const double InchesPerMetre = 39.37;

    internal string _tireSpec = "";
    internal float _width = 0.2f;
    internal float _radius = 0.5f;
    internal int _rimSize = 17;
    internal float _brakeRadius = 0.4f;
    internal GameEvent _onConfigUpdated = new();

    public float Width => _width;
    public float Radius => _radius;

    /// <summary>Rim diameter in inches; a new value is clamped to the limits and announced only when it changes.</summary>
    public int RimSize
    {
        get => _rimSize;
        set
        {
            int v = Math.Clamp(value, MinRimSize, Math.Max(MinRimSize, MaxRimSize));
            if (v == _rimSize) return;
            _rimSize = v;
            _onConfigUpdated.Invoke();
        }
    }

    /// <summary>The brake disc's diameter in inches plus 2.</summary>
    public int MinRimSize => (int)Math.Round(_brakeRadius * 2.0 * InchesPerMetre + 2.0, MidpointRounding.ToEven);

    /// <summary>80 % of the tyre's outer diameter in inches.</summary>
    public int MaxRimSize => (int)Math.Round(_radius * 2.0 * InchesPerMetre * 0.8, MidpointRounding.ToEven);

    public GameEvent OnConfigUpdated => _onConfigUpdated;

    /// <summary>Reads "245/40R18" into width and outer radius in m and the rim in inches; anything else gives zeros, one error and false.</summary>
    public static bool ConvertTireSpecToDimensions(string text, out float width, out float radius, out int rimSize)
    {
        var parts = (text ?? "").ToUpperInvariant().Split('/', 'R');
        if (parts.Length == 3
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double w)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double aspect)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int rim))
        {
            width = (float)(w / 1000.0);
            radius = (float)(w / 1000.0 * aspect / 100.0 + rim * 0.0254 * 0.5);
            rimSize = rim;
            return true;
        }
        width = 0f;
        radius = 0f;
        rimSize = 0;
        Log.Error("Invalid tire specification format.");
        return false;
    }

    /// <summary>Writes the tyre notation "{width mm}/{aspect %}R{rim}" from the dimensions.</summary>
    public static string ConvertDimensionsToTireSpec(float width, float radius, float rimSize)
    {
        double w = width, r = radius, rim = rimSize;
        int a = (int)Math.Round(w * 1000.0, MidpointRounding.ToEven);
        int b = (int)Math.Round((r - rim * 0.0254 * 0.5) / w * 100.0, MidpointRounding.ToEven);
        int c = (int)Math.Round(rim, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}R{2}", a, b, c);
    }
}
