/*
 * Reads and writes one object's record within a recorded frame. Read collects the members in
 * whatever order they come and hands "data" to ReadData, which builds the map from component id to
 * sample; single values go through the ReplayValue converter found in the options. Reading is
 * strict: a missing member, a malformed component id, a repeated component or a count above the
 * manager's limits ends in a JsonException, so no partly filled record is returned. Write produces
 * the same layout, with the members in a fixed order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>An object record of the replay file: "id", "templateId", "disconnected" and "data" (component id text to sample).</summary>
internal sealed class ReplayObjectDataJsonConverter : JsonConverter<ReplayManager.ObjectData>
{
    public override ReplayManager.ObjectData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object record, found {reader.TokenType}.");
        var valueConverter = (JsonConverter<ReplayValue>)options.GetConverter(typeof(ReplayValue));
        // Nullable, so a member that is absent can be told from one that holds 0 or false.
        int? id = null, templateId = null;
        bool? disconnected = null;
        OrderedDictionary<int, ReplayValue[]>? data = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected PropertyName");
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "id": id = ReplayJsonNumbers.ReadInt(ref reader); break;
                case "templateId": templateId = ReplayJsonNumbers.ReadInt(ref reader); break;
                case "disconnected":
                    if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                        throw new JsonException($"\"disconnected\" must be true or false, found {ReplayJsonNumbers.Describe(ref reader)}.");
                    disconnected = reader.GetBoolean();
                    break;
                case "data": data = ReadData(ref reader, valueConverter, options); break;
                // Unknown members are passed over whole, nested content included, so they do not
                // make the record unreadable.
                default: reader.Skip(); break;
            }
        }
        if (id is null || templateId is null || disconnected is null || data is null)
            throw new JsonException("An object record lacks \"id\", \"templateId\", \"disconnected\" or \"data\".");
        return new ReplayManager.ObjectData { id = id.Value, templateId = templateId.Value, disconnected = disconnected.Value, data = data };
    }

    private static OrderedDictionary<int, ReplayValue[]> ReadData(ref Utf8JsonReader reader, JsonConverter<ReplayValue> valueConverter, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"\"data\" must be an object, found {reader.TokenType}.");
        var data = new OrderedDictionary<int, ReplayValue[]>();
        // One buffer serves all components of the record; ToArray gives each its own copy before
        // the next Clear.
        var values = new List<ReplayValue>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            // Allows a sign but no spaces or group separators: "-12" passes, " 12" and "1,000" do
            // not.
            if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int component))
                throw new JsonException($"The component id \"{key}\" is not a decimal integer.");
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"The sample of component {component} must be an array, found {reader.TokenType}.");
            // Checked before the component is added, so exactly MaxComponentsPerObject are
            // accepted and the next one throws before its values are read.
            if (data.Count >= ReplayManager.MaxComponentsPerObject)
                throw new JsonException($"A record holds more than {ReplayManager.MaxComponentsPerObject} components.");
            values.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (values.Count >= ReplayManager.MaxValuesPerSample)
                    throw new JsonException($"The sample of component {component} holds more than {ReplayManager.MaxValuesPerSample} values.");
                // Called with the reader already on the value's first token; the converter must
                // leave it on the last one, as the loop's Read then steps to the next value.
                values.Add(valueConverter.Read(ref reader, typeof(ReplayValue), options));
            }
            // Compares parsed ids, not their text, so "7" and "07" count as the same component.
            if (!data.TryAdd(component, values.ToArray())) throw new JsonException($"Component {component} appears twice in one record.");
        }
        return data;
    }

    public override void Write(Utf8JsonWriter writer, ReplayManager.ObjectData value, JsonSerializerOptions options)
    {
        var valueConverter = (JsonConverter<ReplayValue>)options.GetConverter(typeof(ReplayValue));
        writer.WriteStartObject();
        writer.WriteNumber("id", value.id);
        writer.WriteNumber("templateId", value.templateId);
        writer.WriteBoolean("disconnected", value.disconnected);
        writer.WritePropertyName("data");
        writer.WriteStartObject();
        // Null data still yields an empty object, and a null sample an empty array, because Read
        // demands both forms; they come back as empty, not null.
        if (value.data is not null)
        {
            foreach (var (component, sample) in value.data)
            {
                // JSON member names are text, and the invariant culture keeps the minus sign in
                // the form ReadData parses.
                writer.WritePropertyName(component.ToString(CultureInfo.InvariantCulture));
                writer.WriteStartArray();
                foreach (var v in sample ?? []) valueConverter.Write(writer, v, options);
                writer.WriteEndArray();
            }
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
