using System.Buffers;
using System.Globalization;
using System.Text.Json;

/// <summary>Replay-file numbers by their raw text: a fraction part or an exponent makes a float, digits alone an int.</summary>
internal static class ReplayJsonNumbers
{
    public static bool IsFloatText(ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> text = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        return text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0;
    }

    /// <summary>The float at the reader, read back exactly; throws unless it is a finite number written as a float.</summary>
    public static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || !IsFloatText(ref reader))
            throw new JsonException($"Expected a floating-point number, found {Describe(ref reader)}.");
        ReadOnlySpan<byte> text = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(text)} does not fit in a float.");
        return value;
    }

    /// <summary>The int at the reader; throws unless it is written as digits only and fits.</summary>
    public static int ReadInt(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || IsFloatText(ref reader))
            throw new JsonException($"Expected an integer, found {Describe(ref reader)}.");
        if (!reader.TryGetInt32(out int value))
            throw new JsonException("The integer does not fit in 32 bits.");
        return value;
    }

    public static void WriteFloat(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        => ((System.Text.Json.Serialization.JsonConverter<float>)options.GetConverter(typeof(float))).Write(writer, value, options);

    private static readonly JsonEncodedText[] s_memberNames = [JsonEncodedText.Encode("x"), JsonEncodedText.Encode("y"), JsonEncodedText.Encode("z"), JsonEncodedText.Encode("w")];

    /// <summary>Writes an object of floats named "x", "y", "z" and "w" in that order: the stored form of vectors and rotations.</summary>
    public static void WriteMembers(Utf8JsonWriter writer, ReadOnlySpan<float> values, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (int i = 0; i < values.Length; i++)
        {
            writer.WritePropertyName(s_memberNames[i]);
            WriteFloat(writer, values[i], options);
        }
        writer.WriteEndObject();
    }

    public static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => (reader.HasValueSequence ? System.Text.Encoding.UTF8.GetString(reader.ValueSequence.ToArray()) : System.Text.Encoding.UTF8.GetString(reader.ValueSpan)),
        JsonTokenType.String => "a string",
        _ => reader.TokenType.ToString(),
    };
}
