/*
 * Writes and reads the small value objects of the livery document. The writers add one named
 * object to a JSON object that is already open. The readers look members up by name through
 * TryMember, so a missing or wrongly typed value becomes zero, false or null rather than an
 * exception. Parse turns text into the element the readers take.
 */
using System.Text.Json;

/// <summary>The value forms of the livery document: {"x","y"}, {"x","y","z"}, {"r","g","b","a"}; members read by name, a missing one keeps its default.</summary>
public static class LiveryJson
{
    public static void Write(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", v.X);
        w.WriteNumber("y", v.Y);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", v.X);
        w.WriteNumber("y", v.Y);
        w.WriteNumber("z", v.Z);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, string name, LiveryColor c)
    {
        w.WriteStartObject(name);
        w.WriteNumber("r", c.r);
        w.WriteNumber("g", c.g);
        w.WriteNumber("b", c.b);
        w.WriteNumber("a", c.a);
        w.WriteEndObject();
    }

    public static bool TryMember(JsonElement o, string name, out JsonElement value)
    {
        value = default;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        return o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out value);
    }

    public static string? String(JsonElement o, string name)
        => TryMember(o, name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number beyond float range, such as 1e40, can parse as infinity; IsFinite turns it into 0.
    /// </summary>
    public static float Float(JsonElement o, string name)
        => TryMember(o, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// A fraction such as 1.5, or a number outside the int range, reads as 0.
    /// </summary>
    public static int Int(JsonElement o, string name)
        => TryMember(o, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    public static bool Bool(JsonElement o, string name)
        => TryMember(o, name, out var v) && v.ValueKind == JsonValueKind.True;

    public static Vector2 Vector2(JsonElement o, string name)
        => TryMember(o, name, out var v) ? new Vector2(Float(v, "x"), Float(v, "y")) : default;

    public static Vector3 Vector3(JsonElement o, string name)
        => TryMember(o, name, out var v) ? new Vector3(Float(v, "x"), Float(v, "y"), Float(v, "z")) : default;

    public static LiveryColor Color(JsonElement o, string name)
    {
        if (!TryMember(o, name, out var v)) return default;
        return new LiveryColor(Byte(v, "r"), Byte(v, "g"), Byte(v, "b"), Byte(v, "a"));
    }

    /// <summary>
    /// Clamped before the cast, so 300 gives 255 instead of wrapping to 44, and -5 gives 0.
    /// </summary>
    private static byte Byte(JsonElement o, string name) => (byte)Math.Clamp(Int(o, name), 0, 255);

    /// <summary>Parses text as one JSON value; null when it is not JSON.</summary>
    public static JsonElement? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The clone stays valid after the document is disposed on return.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
