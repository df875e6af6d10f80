using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Drives an engine light with the lamp's intensity; modules sharing the light add up within a frame.</summary>
public sealed class LightLightModule : LightModuleBase
{
    internal Light? _light;
    private LampOutput? _output;
    private Light? _outputLight;

    protected internal override void Awake() => _light ??= GetComponent<Light>();

    protected internal override void OnEnable() => Output()?.Invalidate();

    protected internal override void OnDisable() => Output()?.Invalidate();

    // The light's sum is cleared by the first module adding to it, and only in frames where a share moved.
    protected internal override void Update()
    {
        base.Update();
        if (Output() is { } output) NoteShare(output);
    }

    protected internal override void LateUpdate()
    {
        var light = _light;
        if (Output() is not { } output || !AddsShare(output, out bool first)) return;
        if (first) light!.Intensity = 0f;
        light!.Intensity += _realIntensity;
        light.Enabled = light.Intensity > 0.0001f;
    }

    private LampOutput? Output()
    {
        if (_light is null) return null;
        if (!ReferenceEquals(_outputLight, _light)) { _output = LampOutput.For(_light); _outputLight = _light; }
        return _output;
    }
}
