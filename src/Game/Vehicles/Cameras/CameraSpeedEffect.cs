using Platform.Cameras;
using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>Widens the view with speed and with acceleration (narrows it under braking), eased in over a fraction of a second.</summary>
public sealed class CameraSpeedEffect : CameraExtension
{
    internal Reference<float> _speed = new(0f);
    internal float _minSpeed = 1f;
    internal float _minFov = -20f;
    internal float _maxFov = 40f;
    internal float _speedRatio = 0.1f;
    internal float _gForceRatio = 1f;
    internal float _lerp = 0.2f;
    internal VirtualCameraBase? _vp;
    internal Rigidbody? _rb;
    internal float _fov;
    internal float _previousVelocity;
    internal float _gForce;

    /// <summary>The extra degrees the effect aims for at a speed and an acceleration (m/s²).</summary>
    public static float TargetFov(float speed, float gForce, float minSpeed, float speedRatio, float gForceRatio, float minFov, float maxFov)
        => Math.Clamp(MathF.Max(0f, (speed - minSpeed) * speedRatio) + gForce * gForceRatio, minFov, maxFov);

    protected internal override void Awake()
    {
        _vp = GetComponent<VirtualCameraBase>();
        _rb = GetComponentInParent<Rigidbody>();
    }

    protected internal override void FixedUpdate()
    {
        if (!Object.Exists(_rb)) return;
        float v = _rb!.Velocity.Length();
        float step = Time.FixedDeltaTime;
        _gForce = step > 0f ? (v - _previousVelocity) / step : 0f;
        _previousVelocity = v;
    }

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Finalize) return;
        float target = TargetFov(_speed.Value, _gForce, _minSpeed, _speedRatio, _gForceRatio, _minFov, _maxFov);
        // No easing time means jump; never 0/0 into the lens.
        float k = _lerp > 0f ? Mathf.Clamp01(deltaTime / _lerp) : 1f;
        _fov += (target - _fov) * k;
        state.Lens.FieldOfView += _fov;
    }
}
