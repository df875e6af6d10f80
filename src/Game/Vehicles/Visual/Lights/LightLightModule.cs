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

    protected internal override void OnDestroy() => _output?.Leave(this);

    private protected override bool DrivesOutput => true;

    // The light's sum is cleared by the first module adding to it, and only in frames where a share moved.
    protected internal override void Update()
    {
        base.Update();
        if (Output() is { } output) NoteShare(output);
    }

    protected internal override void LateUpdate()
    {
        var light = _light;
        var output = Output();
        if (output is null || !AddsShare(output, out bool first))
        {
            RestWhenShown(output);
            return;
        }
        if (first) light!.Intensity = 0f;
        light!.Intensity += _realIntensity;
        light.Enabled = light.Intensity > 0.0001f;
        RestWhenShown(output);
    }

    private LampOutput? Output()
    {
        if (_light is null) return null;
        if (!ReferenceEquals(_outputLight, _light))
        {
            _output?.Leave(this);
            _output = LampOutput.For(_light);
            _output.Join(this);
            _outputLight = _light;
        }
        return _output;
    }
}
