/// <summary>Creates text layers from font add data or saved records.</summary>
public sealed class TextFactory : ModelFactory
{
    internal Func<TextModel>? _template;

    public override ModelBase? Create(object? data)
    {
        if (_template is null) return null;
        var id = ParseData(data);
        if (string.IsNullOrEmpty(id)) return null;
        var layer = _template();
        layer.GameObject.Name = id;
        layer.FontId = id;
        return layer;
    }

    /// <summary>The font id of add data (JSON text or parsed object); null otherwise.</summary>
    public static string? ParseData(object? data) => ReadMember(data, "FontId");
}
