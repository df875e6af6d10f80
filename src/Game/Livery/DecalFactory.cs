using Platform.SharedValues;

/// <summary>Creates decal layers from the library's add data or from saved records.</summary>
public sealed class DecalFactory : ModelFactory
{
    /// <summary>While set, a library pick replaces the selected decal's picture instead of adding a layer.</summary>
    internal BoolVariable? _replace;
    internal Func<DecalModel>? _template;

    public override ModelBase? Create(object? data)
    {
        // Replace mode only turns library picks into replacements: saved or imported records always load.
        if (_replace?.Value == true && !IsRecord(data)) return null;
        if (_template is null) return null;
        if (data is string s && s == DecalModel.ID) return _template();
        var id = ParseData(data);
        if (string.IsNullOrEmpty(id)) return null;
        var layer = _template();
        layer.GameObject.Name = id;
        layer.DecalId = id;
        return layer;
    }

    /// <summary>The decal id of add data (JSON text or parsed object); null for anything else or text that is not JSON.</summary>
    public static string? ParseData(object? data) => ReadMember(data, "DecalId");
}
