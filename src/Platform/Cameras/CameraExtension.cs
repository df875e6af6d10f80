using Platform.Core;

namespace Platform.Cameras;

/// <summary>Changes the state of the virtual camera on its object after each stage of that camera's update.</summary>
public abstract class CameraExtension : Behaviour
{
    private VirtualCameraBase? _camera;

    /// <summary>The virtual camera on this object (null when there is none).</summary>
    public VirtualCameraBase? VirtualCamera => _camera ??= GetComponent<VirtualCameraBase>();

    /// <summary>Called after each stage (body, aim, noise, finalize) with the state being built and the frame's time step; filter stages here.</summary>
    protected internal abstract void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime);

    protected internal override void OnEnable() => VirtualCamera?.AddExtension(this);

    protected internal override void OnDisable() => VirtualCamera?.RemoveExtension(this);
}
