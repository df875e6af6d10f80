using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>Writes floats as their shortest round-trip invariant text, always with ".0" or an exponent, and reads them back exactly.</summary>
public sealed class FloatJsonConverter : JsonConverter<float>
{
    // The shortest round-trip text of a float is at most 15 characters; the rest leaves room for ".0".
    internal const int MaxLength = 32;

    /// <summary>Formats value into destination and returns the length; throws JsonException for NaN and infinities.</summary>
    internal static int Format(float value, Span<char> destination)
    {
        if (!float.IsFinite(value))
            throw new JsonException($"Cannot write the float {value.ToString(CultureInfo.InvariantCulture)} to JSON: only finite numbers are allowed.");
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        if (destination[..written].IndexOfAny('.', 'E', 'e') < 0)
        {
            destination[written++] = '.';
            destination[written++] = '0';
        }
        return written;
    }

    internal static float Parse(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"Expected a number for a float, found {reader.TokenType}.");
        return ParseText(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
    }

    static float ParseText(ReadOnlySpan<byte> utf8)
    {
        if (!float.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !float.IsFinite(result))
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(utf8)} does not fit in a float.");
        return result;
    }

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Parse(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    public override float ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string name = reader.GetString() ?? "";
        if (!float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !float.IsFinite(result))
            throw new JsonException($"The property name \"{name}\" is not a float.");
        return result;
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        writer.WritePropertyName(text[..length]);
    }
}
