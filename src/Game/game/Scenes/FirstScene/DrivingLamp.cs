using Platform.Rendering;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>A plain lamp of the driving scene's car: its block glows while it is switched on.</summary>
public sealed class DrivingLamp : Behaviour, ILightModule
{
    internal LightTypes _type;
    internal MeshRenderer? _renderer;
    internal Material? _lit;
    internal Material? _dark;
    private bool _isOn;

    public LightTypes Type => _type;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            if (_renderer is not null) _renderer.SharedMaterial = value ? _lit : _dark;
        }
    }

    public bool Conjugate { get; set; }
}
