using Platform.Cameras;

namespace Quillmar.Vehicles;

/// <summary>A bare virtual camera that only carries a follow target for others to read; it computes nothing.</summary>
public sealed class RigLook : VirtualCameraBase
{
    internal Transform? _follow;

    public override CameraState State => CameraState.Default;

    /// <summary>Always none; writes are ignored.</summary>
    public override Transform? LookAt
    {
        get => null;
        set { }
    }

    public override Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    protected internal override void ComputeState(float aspect, float deltaTime) { }
}
