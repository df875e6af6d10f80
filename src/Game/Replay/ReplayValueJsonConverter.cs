using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A recorded value in the replay file. JSON has no kinds, so reading restores them from the text: null is empty,
/// true and false are bools, a number with a fraction part or exponent a float, digits alone an int, and an object
/// a rotation when it reads as one, else a vector.
/// </summary>
internal sealed class ReplayValueJsonConverter : JsonConverter<ReplayValue>
{
    private static readonly QuaternionConverter s_rotation = new();
    private static readonly ReplayManager.Vector3Converter s_vector = new();

    public override bool HandleNull => true;

    public override ReplayValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return ReplayValue.Empty;
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Number:
                return ReplayJsonNumbers.IsFloatText(ref reader)
                    ? ReplayValue.FromFloat(ReplayJsonNumbers.ReadFloat(ref reader))
                    : ReplayValue.FromInt(ReplayJsonNumbers.ReadInt(ref reader));
            case JsonTokenType.StartObject:
            {
                var attempt = reader;
                try
                {
                    var rotation = s_rotation.Read(ref attempt, typeof(Quaternion), options);
                    reader = attempt;
                    return rotation;
                }
                catch (JsonException)
                {
                    // Not four floats: it is a vector, or the file is damaged and the vector read says how.
                }
                return s_vector.Read(ref reader, typeof(Vector3), options);
            }
            default:
                throw new JsonException($"Expected a replay value (null, true, false, a number or an object), found {ReplayJsonNumbers.Describe(ref reader)}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, ReplayValue value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case ReplayValueKind.Bool: writer.WriteBooleanValue(value.AsBool); break;
            case ReplayValueKind.Int: writer.WriteNumberValue(value.AsInt); break;
            case ReplayValueKind.Float: ReplayJsonNumbers.WriteFloat(writer, value.AsFloat, options); break;
            case ReplayValueKind.Vector3: s_vector.Write(writer, value.AsVector3, options); break;
            case ReplayValueKind.Rotation: s_rotation.Write(writer, value.AsRotation, options); break;
            default: writer.WriteNullValue(); break;
        }
    }
}
