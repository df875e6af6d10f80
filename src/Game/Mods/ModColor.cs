/// <summary>The one conversion between the 8-bit colours mods store and the float colours screens use.</summary>
public static class ModColor
{
    /// <summary>Each channel clamped to 0..1, times 255, rounded half to even.</summary>
    public static Color32 ToBytes(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    public static Color ToFloats(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>A value a group delivers narrowed to a float: floats as they are, doubles narrowed; anything else is an invalid cast.</summary>
    public static float NarrowToFloat(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        _ => throw new InvalidCastException($"A float mod cannot take a {value?.GetType().Name ?? "missing value"}."),
    };
}
