namespace Quillmar.UI.ColorPicker;

/// <summary>A colour as hue in degrees, saturation and value; the accessors keep hue in 0..360 and the others in 0..1.</summary>
public record struct HSVColor
{
    public float m_hue;
    public float m_saturation;
    public float m_value;

    public HSVColor(float h, float s, float v)
    {
        m_hue = h;
        m_saturation = s;
        m_value = v;
    }

    public float Hue
    {
        readonly get => m_hue;
        set => m_hue = WrapHue(value);
    }

    public float Saturation
    {
        readonly get => m_saturation;
        set => m_saturation = Mathf.Clamp01(value);
    }

    public float Value
    {
        readonly get => m_value;
        set => m_value = Mathf.Clamp01(value);
    }

    // 360 itself stays 360, so a full turn written as -360 reads 360 too.
    internal static float WrapHue(float value)
    {
        if (value > 360f) return value - 360f * MathF.Floor(value / 360f);
        if (value < 0f)
        {
            float u = -value;
            return 360f - (u - 360f * MathF.Floor(u / 360f));
        }
        return value;
    }

    public readonly Color ToRGB() => ColorWheelMath.HsvToRgb(m_hue / 360f, m_saturation, m_value);

    public void FromRGB(Color color)
    {
        Color.RGBToHSV(color, out float h, out float s, out float v);
        m_hue = h * 360f;
        m_saturation = s;
        m_value = v;
    }
}
