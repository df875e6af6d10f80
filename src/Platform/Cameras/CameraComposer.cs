using Platform.Core;

namespace Platform.Cameras;

/// <summary>Aim stage: turns the camera, without roll, so that the look-at target sits at <see cref="ScreenPosition"/>.</summary>
public sealed class CameraComposer : CameraComponent
{
    public override CameraStage Stage => CameraStage.Aim;

    /// <summary>Where the target appears, as a fraction of the view from the top-left (x right, y down); (0.5, 0.5) is the centre.</summary>
    public Vector2 ScreenPosition { get; set; } = new(0.5f, 0.5f);

    /// <summary>Aim at this point of the target (in the target's rotated frame) rather than its origin.</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>The point aimed at in the last update.</summary>
    public Vector3 TrackedPoint { get; private set; }

    protected internal override void MutateCameraState(VirtualCamera camera, ref CameraState state, float aspect, float deltaTime)
    {
        var lookAt = camera.LookAt;
        if (!Object.Exists(lookAt)) return;
        TrackedPoint = lookAt!.Position + Vector3.Transform(TrackedObjectOffset, lookAt.Rotation);
        state.HasLookAt = true;
        state.ReferenceLookAt = TrackedPoint;
        state.RawOrientation = Compose(state.RawPosition, TrackedPoint, ScreenPosition, state.Lens.FieldOfView, aspect, state.RawOrientation);
    }

    /// <summary>
    /// The roll-free orientation at <paramref name="position"/> that shows <paramref name="target"/> at a viewport point
    /// (0..1 from the top-left); <paramref name="fallback"/> when the target is on the camera.
    /// </summary>
    public static Quaternion Compose(Vector3 position, Vector3 target, Vector2 screenPosition, float fieldOfView, float aspect, Quaternion fallback)
    {
        var toTarget = target - position;
        if (toTarget.LengthSquared() < 1e-10f) return fallback;
        var w = Vector3.Normalize(toTarget);

        // The screen point as a direction in camera space.
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var d = Vector3.Normalize(new Vector3(
            (screenPosition.X * 2f - 1f) * tanHalf * aspect,
            (1f - screenPosition.Y * 2f) * tanHalf,
            1f));

        // Pitch first: the direction's height after pitching must match the target's.
        float rho = MathF.Sqrt(d.Y * d.Y + d.Z * d.Z);
        float beta = MathF.Atan2(d.Y, d.Z);
        float elevation = MathF.Asin(Math.Clamp(w.Y / rho, -1f, 1f)) - beta;
        // Then yaw: turn so that the pitched direction points at the target's heading.
        float q = d.Z * MathF.Cos(elevation) - d.Y * MathF.Sin(elevation);
        float azimuth = MathF.Atan2(w.X, w.Z) - MathF.Atan2(d.X, q);

        var forward = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
        return Quaternions.LookRotation(forward, Vector3.UnitY);
    }
}
