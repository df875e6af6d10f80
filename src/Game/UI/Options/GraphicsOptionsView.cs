using Platform.Rendering;
using Platform.UI;

namespace Quillmar.UI.Options;

/// <summary>Keeps the options screen's controls showing the active quality level's settings when the level changes or the screen opens.</summary>
internal sealed class GraphicsOptionsView : Behaviour
{
    internal Toggle? _hdr;
    internal Dropdown? _msaa;
    internal Dropdown? _shadows;
    internal Toggle? _soft;
    internal Slider? _scale;
    internal int[] _msaaOptions = [];
    internal float[] _shadowDistances = [];
    private readonly Action<int> _onLevel;

    public GraphicsOptionsView() => _onLevel = _ => Refresh();

    protected internal override void OnEnable()
    {
        QualitySettings.ActiveQualityLevelChanged += _onLevel;
        Refresh();
    }

    protected internal override void OnDisable() => QualitySettings.ActiveQualityLevelChanged -= _onLevel;

    internal void Refresh()
    {
        if (QualitySettings.RenderPipeline is not { } p) return;
        _hdr?.SetIsOnWithoutNotify(p.SupportsHdr);
        _msaa?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(_msaaOptions, p.MsaaSampleCount)));
        _shadows?.SetValueWithoutNotify(GraphicsOptionsScreen.NearestIndex(_shadowDistances, p.ShadowDistance));
        _soft?.SetIsOnWithoutNotify(p.SupportsSoftShadows);
        _scale?.SetValueWithoutNotify(p.RenderScale);
    }
}
