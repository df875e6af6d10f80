using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Drives an engine light with the lamp's intensity; modules sharing the light add up within a frame.</summary>
public sealed class LightLightModule : LightModuleBase
{
    internal Light? _light;

    protected internal override void Awake() => _light ??= GetComponent<Light>();

    protected internal override void Update()
    {
        base.Update();
        if (_light is not null) _light.Intensity = 0f;
    }

    protected internal override void LateUpdate()
    {
        if (_light is null) return;
        _light.Intensity += _realIntensity;
        _light.Enabled = _light.Intensity > 0.0001f;
    }
}
