/// <summary>The linear remap and rounding that the remapping binders share.</summary>
internal static class ValueRemap
{
    /// <summary>v taken from a..b onto c..d, clamped to the ends; c when the source range is empty.</summary>
    public static float Remap(float v, float a, float b, float c, float d)
    {
        float t = a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
        return c + (d - c) * t;
    }

    /// <summary>The nearest whole number, halves to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
