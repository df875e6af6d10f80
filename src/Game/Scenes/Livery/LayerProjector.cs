using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>
/// Stands the editor's projection camera where the selected layer's projector is: looking at the layer's target,
/// its parallel beam as wide as the 2 m window and as deep as the layer reaches; hidden while no layer is selected.
/// </summary>
[ExecutionOrder(100)]
public sealed class LayerProjector : Behaviour
{
    internal LiveryController? _controller;
    internal Camera? _camera;

    protected internal override void LateUpdate()
    {
        if (_camera is null) return;
        var layer = _controller?.Selected as ProjectionModel;
        bool aimed = layer is not null && layer.Direction.LengthSquared() > 1e-10f;
        if (aimed) Aim(_camera, layer!);
        if (_camera.GameObject.ActiveSelf != aimed) _camera.GameObject.SetActive(aimed);
    }

    /// <summary>Poses a (switched-off) camera as the layer's projector.</summary>
    public static void Aim(Camera camera, ProjectionModel layer)
    {
        camera.Transform.Position = layer.ProjectorPosition;
        camera.Transform.Rotation = Quaternions.LookRotation(-Vector3.Normalize(layer.Direction), Vector3.UnitY);
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.Aspect = 1f;
        camera.NearClipPlane = 0f;
        camera.FarClipPlane = layer.ProjectionDepth;
    }
}
