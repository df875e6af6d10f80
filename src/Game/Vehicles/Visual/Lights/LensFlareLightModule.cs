using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Drives a lens flare with the lamp's intensity; modules sharing the flare add up within a frame.</summary>
public sealed class LensFlareLightModule : LightModuleBase
{
    internal LensFlare? _lensFlare;

    protected internal override void Awake() => _lensFlare ??= GetComponent<LensFlare>();

    protected internal override void Update()
    {
        base.Update();
        if (_lensFlare is not null) _lensFlare.Intensity = 0f;
    }

    protected internal override void LateUpdate()
    {
        if (_lensFlare is null) return;
        _lensFlare.Intensity += _realIntensity;
        _lensFlare.Enabled = _lensFlare.Intensity > 0.0001f;
    }
}
