using Platform.Core;

namespace Platform.Cameras;

/// <summary>Body stage: keeps the camera at <see cref="FollowOffset"/> from the follow target, with damping.</summary>
public sealed class CameraTransposer : CameraComponent
{
    private Vector3 _trackedPosition;
    private Quaternion _trackedRotation = Quaternion.Identity;

    public override CameraStage Stage => CameraStage.Body;

    /// <summary>Where the camera sits relative to the target, in the frame of <see cref="BindingMode"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    public TransposerBindingMode BindingMode { get; set; } = TransposerBindingMode.LockToTargetWithWorldUp;

    /// <summary>Seconds to catch up with the target's movement along the target frame's x, y and z (0: rigid).</summary>
    public Vector3 Damping { get; set; } = Vector3.Zero;

    /// <summary>Seconds to catch up with the target's turning (0: rigid).</summary>
    public float AngularDamping { get; set; }

    protected internal override void MutateCameraState(VirtualCamera camera, ref CameraState state, float aspect, float deltaTime)
    {
        var follow = camera.Follow;
        if (!Object.Exists(follow)) return;

        var targetPosition = follow!.Position;
        var targetRotation = Heading(follow.Rotation);
        if (!camera.PreviousStateIsValid)
        {
            _trackedPosition = targetPosition;
            _trackedRotation = targetRotation;
        }
        else
        {
            // Damp in the target's frame so that lag along the road and across it can differ.
            var inv = Quaternion.Inverse(_trackedRotation);
            var local = Vector3.Transform(targetPosition - _trackedPosition, inv);
            _trackedPosition += Vector3.Transform(Damper.Damp(local, Damping, deltaTime), _trackedRotation);
            float angle = Quaternions.Angle(_trackedRotation, targetRotation);
            if (angle > 1e-4f)
            {
                float step = AngularDamping > 0f ? Damper.Damp(angle, AngularDamping, deltaTime) : angle;
                _trackedRotation = Quaternions.RotateTowards(_trackedRotation, targetRotation, step);
            }
            else _trackedRotation = targetRotation;
        }
        state.RawPosition = _trackedPosition + Vector3.Transform(FollowOffset, _trackedRotation);
    }

    private Quaternion Heading(Quaternion rotation)
    {
        switch (BindingMode)
        {
            case TransposerBindingMode.LockToTarget: return rotation;
            case TransposerBindingMode.WorldSpace: return Quaternion.Identity;
            default:
                var forward = Quaternions.Forward(rotation);
                forward.Y = 0f;
                if (forward.LengthSquared() < 1e-8f)
                {
                    // Nose straight up or down: the roof tells which way it faces.
                    forward = -Quaternions.Up(rotation);
                    forward.Y = 0f;
                }
                return forward.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternions.LookRotation(Vector3.Normalize(forward));
        }
    }
}
