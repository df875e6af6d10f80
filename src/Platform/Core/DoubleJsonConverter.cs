using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>Writes doubles as their shortest round-trip invariant text, always with ".0" or an exponent, and reads them back exactly.</summary>
public sealed class DoubleJsonConverter : JsonConverter<double>
{
    // The shortest round-trip text of a double is at most 24 characters; the rest leaves room for ".0".
    internal const int MaxLength = 32;

    /// <summary>Formats value into destination and returns the length; throws JsonException for NaN and infinities.</summary>
    internal static int Format(double value, Span<char> destination)
    {
        if (!double.IsFinite(value))
            throw new JsonException($"Cannot write the double {value.ToString(CultureInfo.InvariantCulture)} to JSON: only finite numbers are allowed.");
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        if (destination[..written].IndexOfAny('.', 'E', 'e') < 0)
        {
            destination[written++] = '.';
            destination[written++] = '0';
        }
        return written;
    }

    internal static double Parse(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"Expected a number for a double, found {reader.TokenType}.");
        return ParseText(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
    }

    static double ParseText(ReadOnlySpan<byte> utf8)
    {
        if (!double.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out double result) || !double.IsFinite(result))
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(utf8)} does not fit in a double.");
        return result;
    }

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Parse(ref reader);

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    public override double ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string name = reader.GetString() ?? "";
        if (!double.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out double result) || !double.IsFinite(result))
            throw new JsonException($"The property name \"{name}\" is not a double.");
        return result;
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        writer.WritePropertyName(text[..length]);
    }
}
