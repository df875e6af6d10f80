using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The mods JSON: one compact object keyed by mod key. Integers stay integers, floats carry ".0", colours are
/// {"r","g","b","a"}, gear ratios are arrays; read values keep the reader's forms (64-bit integers, doubles,
/// texts, JSON trees) until a mod converts them.
/// </summary>
public static class ModsJson
{
    /// <summary>The JSON text of one value of a mods dictionary (a whole dictionary gives the mods JSON).</summary>
    public static string Write(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Json.WriterOptions)) WriteValue(writer, value);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The dictionary a mods JSON text holds; throws JsonException when the text is not a JSON object.</summary>
    public static Dictionary<string, object?> ReadObject(string json)
    {
        var node = JsonNode.Parse(json);
        if (node is not JsonObject obj) throw new JsonException($"Mods JSON is not an object: {Cut(json)}");
        return ToDictionary(obj);
    }

    /// <summary>A value's text read as T (a dictionary in the mods forms for groups).</summary>
    public static T Read<T>(string json)
    {
        if (typeof(T) == typeof(Dictionary<string, object?>)) return (T)(object)ReadObject(json);
        return Json.Deserialize<T>(json) ?? throw new JsonException($"'{Cut(json)}' holds no {typeof(T).Name}.");
    }

    private static Dictionary<string, object?> ToDictionary(JsonObject obj)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, node) in obj) result[key] = FromNode(node);
        return result;
    }

    private static object? FromNode(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValue value when value.GetValueKind() is JsonValueKind.True or JsonValueKind.False:
                return value.GetValue<bool>();
            case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                var text = value.ToJsonString();
                bool integral = text.IndexOfAny(['.', 'e', 'E']) < 0;
                if (integral && long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long l)) return l;
                return value.GetValue<double>();
            default:
                // Objects and arrays stay trees until the mod of their key reads them; detached so the tree can be kept alone.
                return node.DeepClone();
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteRawValue(Json.FormatFloat(f)); break;
            case double d: w.WriteRawValue(Json.FormatDouble(d)); break;
            case Color32 c:
                w.WriteStartObject();
                w.WriteNumber("r", c.r);
                w.WriteNumber("g", c.g);
                w.WriteNumber("b", c.b);
                w.WriteNumber("a", c.a);
                w.WriteEndObject();
                break;
            case float[] ratios:
                w.WriteStartArray();
                foreach (var r in ratios) w.WriteRawValue(Json.FormatFloat(r));
                w.WriteEndArray();
                break;
            case IDictionary<string, object?> group:
                w.WriteStartObject();
                foreach (var (k, v) in group)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case JsonNode node: node.WriteTo(w, Json.Options); break;
            default: w.WriteRawValue(Json.Serialize(value)); break;
        }
    }

    private static string Cut(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
