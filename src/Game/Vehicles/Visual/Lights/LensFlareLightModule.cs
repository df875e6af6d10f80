using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Drives a lens flare with the lamp's intensity; modules sharing the flare add up within a frame.</summary>
public sealed class LensFlareLightModule : LightModuleBase
{
    internal LensFlare? _lensFlare;
    private LampOutput? _output;
    private LensFlare? _outputFlare;

    protected internal override void Awake() => _lensFlare ??= GetComponent<LensFlare>();

    protected internal override void OnEnable() => Output()?.Invalidate();

    protected internal override void OnDisable() => Output()?.Invalidate();

    protected internal override void OnDestroy() => _output?.Leave(this);

    private protected override bool DrivesOutput => true;

    // The flare's sum is cleared by the first module adding to it, and only in frames where a share moved.
    protected internal override void Update()
    {
        base.Update();
        if (Output() is { } output) NoteShare(output);
    }

    protected internal override void LateUpdate()
    {
        var flare = _lensFlare;
        var output = Output();
        if (output is null || !AddsShare(output, out bool first))
        {
            RestWhenShown(output);
            return;
        }
        if (first) flare!.Intensity = 0f;
        flare!.Intensity += _realIntensity;
        flare.Enabled = flare.Intensity > 0.0001f;
        RestWhenShown(output);
    }

    private LampOutput? Output()
    {
        if (_lensFlare is null) return null;
        if (!ReferenceEquals(_outputFlare, _lensFlare))
        {
            _output?.Leave(this);
            _output = LampOutput.For(_lensFlare);
            _output.Join(this);
            _outputFlare = _lensFlare;
        }
        return _output;
    }
}
