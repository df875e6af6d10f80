/// <summary>The add data of a font library entry: {"FontId": id, "Id": "text"}.</summary>
public sealed class TextAddData
{
    public string? FontId { get; set; }
    public string Id { get; set; } = TextModel.ID;
}
