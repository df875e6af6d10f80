namespace Quillmar.UI.ColorPicker;

/// <summary>The wheel's arithmetic: knob offset to hue and saturation and back, and an HSV conversion that does not clamp.</summary>
public static class ColorWheelMath
{
    /// <summary>Hue (0..1, 0 at the right, counter-clockwise) and saturation of a knob offset on a wheel of size W × H.</summary>
    public static (float hue, float saturation) HueSaturation(Vector2 knob, Vector2 wheelSize)
    {
        float x = wheelSize.X > 0f ? knob.X / (wheelSize.X / 2f) : 0f;
        float y = wheelSize.Y > 0f ? knob.Y / (wheelSize.Y / 2f) : 0f;
        float angle = MathF.Atan2(y, x);
        if (angle < 0f) angle += 2f * MathF.PI;
        return (angle / (2f * MathF.PI), MathF.Sqrt(x * x + y * y));
    }

    /// <summary>The knob offset that shows a hue (0..1) and saturation on a wheel of size W × H.</summary>
    public static Vector2 KnobFor(float hue, float saturation, Vector2 wheelSize)
    {
        float angle = hue * 2f * MathF.PI;
        return new Vector2(MathF.Cos(angle) * saturation * wheelSize.X / 2f, MathF.Sin(angle) * saturation * wheelSize.Y / 2f);
    }

    /// <summary>A point pinned to the circle of radius r (kept when inside).</summary>
    public static Vector2 ClampToRadius(Vector2 p, float r)
    {
        float lengthSquared = p.LengthSquared();
        if (lengthSquared <= r * r || lengthSquared <= 0f) return p;
        return p * (r / MathF.Sqrt(lengthSquared));
    }

    /// <summary>The usual six-sector HSV to RGB, alpha 1; a saturation above 1 gives channels outside 0..1 on purpose.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        float h6 = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(h6);
        float f = h6 - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
