using Platform.Cameras;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Holds the camera where it was while the followed car stands (nearly) still, so it does not creep round a parked car.</summary>
public sealed class RigVelocityHeadingExtension : CameraExtension
{
    internal float velocityThreshold = 1f;
    internal Rigidbody? targetRb;
    internal Vector3 lastPosition;
    private bool _hasLastPosition;

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        var follow = camera.Follow;
        if (Object.Exists(follow)) targetRb = follow!.GetComponentInParent<Rigidbody>();

        // Before any position is known (or after the camera was off screen) the hold starts from
        // where the car puts the camera now, never from a stale spot or the world origin.
        if (!_hasLastPosition || !camera.PreviousStateIsValid)
        {
            lastPosition = state.RawPosition;
            _hasLastPosition = true;
        }

        if (Object.Exists(targetRb) && targetRb!.Velocity.Length() < velocityThreshold)
            state.RawPosition = lastPosition;
        else
            lastPosition = state.RawPosition;
    }
}
