/*
 * Adds the decal id to the projection's record under "DecalId", the member DecalFactory also looks
 * for; a null id is written as JSON null.
 */
using System.Text.Json;

/// <summary>The saved record of a decal layer.</summary>
public sealed class DecalStruct : ProjectionStruct
{
    public string? DecalId;

    public DecalStruct() { }

    public DecalStruct(ProjectionStruct projection, string? decalId) : base(projection) => DecalId = decalId;

    public DecalStruct(JsonElement o) : base(o) => DecalId = LiveryJson.String(o, "DecalId");

    protected override void WriteOwn(Utf8JsonWriter w) => w.WriteString("DecalId", DecalId);
}
