/*
 * Converts rotations to and from a JSON object of exactly four numbers. Read and Write share one
 * fixed component order, so a change to either must be matched in the other.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Rotations in the replay file: "x", "y", "z", "w" written in that order and read strictly by position.</summary>
public sealed class QuaternionConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected StartObject");
        float x = ReadFloat(ref reader);
        float y = ReadFloat(ref reader);
        float z = ReadFloat(ref reader);
        float w = ReadFloat(ref reader);
        // A fifth property throws here instead of being skipped, and success leaves the reader on
        // EndObject, where a converter has to finish.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) throw new JsonException("Expected EndObject");
        return new Quaternion(x, y, z, w);
    }

    /// <summary>
    /// Consumes two tokens, name and value, without comparing the name: an object listing w first
    /// would load that number as x.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected PropertyName");
        if (!reader.Read()) throw new JsonException("Expected a floating-point number");
        return ReplayJsonNumbers.ReadFloat(ref reader);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        => ReplayJsonNumbers.WriteMembers(writer, [value.X, value.Y, value.Z, value.W], options);
}
