using Platform.Core;

namespace Platform.Cameras;

/// <summary>One stage's work for the <see cref="VirtualCamera"/> on its object: place it (body), turn it (aim) or shake it (noise).</summary>
public abstract class CameraComponent : Behaviour
{
    private VirtualCamera? _camera;

    /// <summary>The virtual camera on this object (null when there is none).</summary>
    public VirtualCamera? VirtualCamera => _camera ??= GetComponent<VirtualCamera>();

    /// <summary>The stage this component works in.</summary>
    public abstract CameraStage Stage { get; }

    /// <summary>Changes the state for this component's stage.</summary>
    protected internal abstract void MutateCameraState(VirtualCamera camera, ref CameraState state, float aspect, float deltaTime);

    protected internal override void OnEnable() => VirtualCamera?.AddComponentOfStage(this);

    protected internal override void OnDisable() => VirtualCamera?.RemoveComponentOfStage(this);
}
