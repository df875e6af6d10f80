using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Platform.Core;

/// <summary>The one set of JSON settings every file and message writer uses: compact, readable text, exact floats.</summary>
public static class Json
{
    /// <summary>Shared, read-only serializer options: compact, relaxed escaping, fields included, floats that round-trip.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Writer options matching Options, for code that writes with a Utf8JsonWriter.</summary>
    public static JsonWriterOptions WriterOptions { get; } = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            // Files are read by people and by our own code, never embedded in HTML, so keep quotes and accents as written.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            IncludeFields = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new FloatJsonConverter());
        options.Converters.Add(new DoubleJsonConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>value as compact JSON text.</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The value read from JSON text; throws JsonException when the text is not valid for T.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Exactly the text the serializer writes for a float; throws JsonException for NaN and infinities.</summary>
    public static string FormatFloat(float value)
        => FloatingJsonConverter<float>.FormatToString(value);

    /// <summary>Exactly the text the serializer writes for a double; throws JsonException for NaN and infinities.</summary>
    public static string FormatDouble(double value)
        => FloatingJsonConverter<double>.FormatToString(value);
}
