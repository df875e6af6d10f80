using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// An orbit camera: it circles its follow target on three rings (bottom, middle, top) picked by <see cref="YAxis"/>,
/// at the heading <see cref="XAxis"/>; it aims at its look-at target (through a composer on its object when there is one).
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    private Vector3 _trackedPosition;

    /// <summary>Heading around the target in degrees, relative to the target's heading unless the binding is world space.</summary>
    public CameraAxis XAxis { get; } = new(0f, -180f, 180f, true, 300f);

    /// <summary>0 the bottom ring, 0.5 the middle, 1 the top.</summary>
    public CameraAxis YAxis { get; } = new(0.5f, 0f, 1f, false, 2f);

    public FreeLookOrbit TopRig { get; set; } = new(4.5f, 1.75f);
    public FreeLookOrbit MiddleRig { get; set; } = new(2.5f, 3f);
    public FreeLookOrbit BottomRig { get; set; } = new(0.4f, 1.3f);

    /// <summary>Whether the heading turns with the target (about world up) or stays on world axes.</summary>
    public TransposerBindingMode BindingMode { get; set; } = TransposerBindingMode.LockToTargetWithWorldUp;

    /// <summary>Seconds to catch up with the target's movement (0: rigid).</summary>
    public float Damping { get; set; }

    /// <summary>The ring at a vertical axis value: bottom to middle over 0..0.5, middle to top over 0.5..1.</summary>
    public FreeLookOrbit OrbitAt(float y)
    {
        y = Math.Clamp(y, 0f, 1f);
        var (a, b, t) = y < 0.5f ? (BottomRig, MiddleRig, y * 2f) : (MiddleRig, TopRig, (y - 0.5f) * 2f);
        return new FreeLookOrbit(a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t);
    }

    protected internal override bool ApplyBody(ref CameraState state, float aspect, float deltaTime)
    {
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
        var follow = Follow;
        if (!Object.Exists(follow)) return false;

        var target = follow!.Position;
        if (!PreviousStateIsValid || Damping <= 0f) _trackedPosition = target;
        else _trackedPosition += (target - _trackedPosition) * Damper.Damp(1f, Damping, deltaTime);

        float heading = XAxis.Value;
        if (BindingMode != TransposerBindingMode.WorldSpace)
        {
            var f = follow.Forward;
            if (f.X * f.X + f.Z * f.Z > 1e-8f) heading += MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
        var orbit = OrbitAt(YAxis.Value);
        var offset = Vector3.Transform(new Vector3(0f, orbit.Height, -orbit.Radius), Quaternions.Euler(0f, heading, 0f));
        state.RawPosition = _trackedPosition + offset;
        state.RawOrientation = Quaternions.Euler(0f, heading, 0f);
        return true;
    }

    protected internal override bool ApplyAim(ref CameraState state, float aspect, float deltaTime)
    {
        if (base.ApplyAim(ref state, aspect, deltaTime)) return true;
        var lookAt = LookAt;
        // Without a target the body's heading stands, when there was a body to give one.
        if (!Object.Exists(lookAt)) return Object.Exists(Follow);
        state.RawOrientation = CameraComposer.Compose(state.RawPosition, lookAt!.Position, new Vector2(0.5f, 0.5f),
            state.Lens.FieldOfView, aspect, state.RawOrientation);
        return true;
    }
}
