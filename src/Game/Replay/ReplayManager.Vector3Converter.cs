/*
 * Converts a Vector3 to a JSON object and back for the replay file, leaving the reading and
 * writing of the numbers themselves to ReplayJsonNumbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

public sealed partial class ReplayManager
{
    /// <summary>Vectors in the replay file: "x", "y", "z" written in order, read by name in any order (missing ones are 0).</summary>
    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected StartObject");
            // Starting from zero gives absent members their 0; a member that appears twice keeps
            // its last value.
            var v = Vector3.Zero;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return v;
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected PropertyName");
                if (reader.ValueTextEquals("x")) { reader.Read(); v.X = ReplayJsonNumbers.ReadFloat(ref reader); }
                else if (reader.ValueTextEquals("y")) { reader.Read(); v.Y = ReplayJsonNumbers.ReadFloat(ref reader); }
                else if (reader.ValueTextEquals("z")) { reader.Read(); v.Z = ReplayJsonNumbers.ReadFloat(ref reader); }
                else { reader.Read(); reader.Skip(); }
            }
            throw new JsonException("Expected EndObject");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
            => ReplayJsonNumbers.WriteMembers(writer, [value.X, value.Y, value.Z], options);
    }
}
