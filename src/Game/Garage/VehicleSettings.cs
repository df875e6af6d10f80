using Platform.Content;
using Platform.UI;

namespace Quillmar.Vehicles.Garage;

/// <summary>One catalogue entry: picture, catalogue id, name, price and the car's template by content key.</summary>
public sealed class VehicleSettings : Object
{
    internal IUiTexture? _icon;
    internal string _id = "";
    internal string _name = "";
    internal int _price;
    internal ContentReference _asset = new();

    public IUiTexture? Icon => _icon;
    public string Id => _id;
    public int Price => _price;
    public ContentReference Asset => _asset;

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>An entry edited without an id gets one: eight upper-case hexadecimal digits; a set id is kept.</summary>
    internal void OnValidate()
    {
        if (string.IsNullOrEmpty(_id)) _id = Guid.NewGuid().ToString()[..8].ToUpperInvariant();
    }
}
