/// <summary>The add data of a decal library entry: {"DecalId": key, "Id": "decal"}.</summary>
public sealed class DecalAddData
{
    public string? DecalId { get; set; }
    public string Id { get; set; } = DecalModel.ID;
}
