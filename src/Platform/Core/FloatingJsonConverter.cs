/*
 * Converts floating-point values between JSON and T, both as plain values and as property names.
 * Both write paths go through Format, which fills a stack buffer of MaxLength characters, so a
 * value and a key get the same digits. Both read paths parse with the invariant culture and accept
 * only finite results, mirroring what Format agrees to write.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>Writes a float or double as its shortest round-trip invariant text, always with ".0" or an exponent, and reads it back exactly.</summary>
public abstract class FloatingJsonConverter<T> : JsonConverter<T> where T : struct, IBinaryFloatingPointIeee754<T>
{
    // The shortest round-trip text of a double is at most 24 characters; the rest leaves room for ".0".
    internal const int MaxLength = 40;

    private static string Kind => typeof(T) == typeof(float) ? "float" : "double";

    /// <summary>Formats value into destination and returns the length; throws JsonException for NaN and infinities.</summary>
    internal static int Format(T value, Span<char> destination)
    {
        if (!T.IsFinite(value))
            throw new JsonException($"Cannot write the {Kind} {value.ToString(null, CultureInfo.InvariantCulture)} to JSON: only finite numbers are allowed.");
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        // Whole numbers format without a point, so 3 becomes "3.0", while 1.5 and 1E+20 already
        // carry a marker and stay as they are.
        if (destination[..written].IndexOfAny('.', 'E', 'e') < 0)
        {
            destination[written++] = '.';
            destination[written++] = '0';
        }
        return written;
    }

    internal static string FormatToString(T value)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(value, text)]);
    }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"Expected a number for a {Kind}, found {reader.TokenType}.");
        // A token split across buffer segments has no single span, so its pieces are copied into
        // one array first.
        ReadOnlySpan<byte> utf8 = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        // Parsing succeeds with infinity on overflow, so the finite check is what rejects 1e39 for
        // a float.
        if (!T.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out T result) || !T.IsFinite(result))
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(utf8)} does not fit in a {Kind}.");
        return result;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        // Written raw because the writer's own number formatting would drop the ".0"; finite text
        // from Format is already valid JSON.
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string name = reader.GetString() ?? "";
        // Unlike a number token, a name can be any text: "NaN" parses but fails the finite check,
        // and an empty name fails to parse.
        if (!T.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out T result) || !T.IsFinite(result))
            throw new JsonException($"The property name \"{name}\" is not a {Kind}.");
        return result;
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[MaxLength];
        int length = Format(value, text);
        writer.WritePropertyName(text[..length]);
    }
}
