using Platform.Rendering;

namespace Quillmar.World;

/// <summary>
/// Lets only the pieces of static scenery near the camera cast shadows: the sun's shadows reach a few dozen
/// metres, yet every caster in view costs a pass through the shadow map, which software GL feels.
/// </summary>
[ExecutionOrder(20000)]
public sealed class ShadowCasterRange : Behaviour
{
    /// <summary>Extra reach beyond the shadow distance, m: a tall tree just outside still shades the ground inside.</summary>
    internal float _margin = 20f;

    private MeshRenderer[] _renderers = [];
    private Bounds[] _bounds = [];

    protected internal override void Start()
    {
        _renderers = GetComponentsInChildren<MeshRenderer>();
        _bounds = new Bounds[_renderers.Length];
        // Scenery does not move: its bounds are taken once.
        for (int i = 0; i < _renderers.Length; i++) _bounds[i] = _renderers[i].Bounds;
    }

    protected internal override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        float reach = (QualitySettings.RenderPipeline?.ShadowDistance ?? 0f) + _margin;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _renderers.Length; i++)
            _renderers[i].ShadowCastingMode = Casts(_bounds[i], eye, reach) ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    /// <summary>Whether a piece whose bounds these are casts shadows seen from eye.</summary>
    internal static bool Casts(Bounds bounds, Vector3 eye, float reach) => bounds.SqrDistance(eye) <= reach * reach;
}
