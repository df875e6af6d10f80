using Platform.Rendering;

namespace Quillmar.Highway.Shutoko;

/// <summary>Sets the render pipeline's render scale when the scene starts and whenever RenderScale is set.</summary>
public sealed class ChangeRenderScale : Behaviour
{
    internal float _renderScale = 0.5f;

    public float RenderScale
    {
        get => _renderScale;
        set
        {
            _renderScale = value;
            SetRenderScale();
        }
    }

    protected internal override void Start() => SetRenderScale();

    public void SetRenderScale()
    {
        if (QualitySettings.RenderPipeline is { } pipeline) pipeline.RenderScale = _renderScale;
    }
}
