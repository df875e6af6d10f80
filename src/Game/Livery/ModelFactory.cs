using System.Text.Json;

/// <summary>Makes a new layer from add data (text "decal", add-data JSON text, or a parsed saved record), or none.</summary>
public abstract class ModelFactory
{
    public abstract ModelBase? Create(object? data);

    /// <summary>A text member of add data given as JSON text or a parsed JSON object; null for anything else.</summary>
    protected static string? ReadMember(object? data, string member)
    {
        JsonElement? element = data switch
        {
            string text => LiveryJson.Parse(text),
            JsonElement e => e,
            _ => null,
        };
        if (element is not { ValueKind: JsonValueKind.Object } o) return null;
        return LiveryJson.String(o, member);
    }

    /// <summary>Whether the data is a parsed JSON object (a record from a document, never a library pick).</summary>
    protected static bool IsRecord(object? data) => data is JsonElement { ValueKind: JsonValueKind.Object };
}
