/*
 * Shows tyre smoke at one wheel while its forward or sideways slip reaches a threshold. Each
 * physics step reads the wheel's ground contact. A slipping step makes the smoke on first need,
 * moves it to the wheel's pose and starts it, while a gripping step stops it. After a gripping
 * step the component asks the wheel to call it back on slip and goes to rest.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Tyre smoke at the wheel while it slips on the ground.</summary>
[VisualOnly]
public sealed partial class SkidParticle : Behaviour, IRestingBehaviour
{
    internal ParticleSystem? _particleTemplate;
    internal float _slipThreshold = 0.4f;
    internal Side _wheelSide = Side.Left;
    internal WheelCollider? _WheelCollider;
    internal ParticleSystem? _particleSystem;
    internal bool _isPlaying;
    internal WheelController? _wheel;

    public Side WheelSide => _wheelSide;

    /// <summary>The smoke system, once made.</summary>
    public ParticleSystem? Smoke => _particleSystem;

    protected internal override void FixedUpdate()
    {
        _WheelCollider ??= GetComponent<WheelCollider>();
        if (_WheelCollider is null) return;
        // Either slip alone is enough, whatever its sign: with a threshold of 0.4, a forward slip
        // of -0.5 counts even at no sideways slip. Without ground contact the wheel is not
        // slipping.
        bool slipping = _WheelCollider.GetGroundHit(out var hit)
            && (MathF.Abs(hit.ForwardSlip) >= _slipThreshold || MathF.Abs(hit.SidewaysSlip) >= _slipThreshold);
        if (slipping)
        {
            var smoke = _particleSystem ??= Create();
            if (smoke is null) return;
            _WheelCollider.GetWorldPose(out var position, out var rotation);
            if (_wheelSide == Side.Right) rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            smoke.Transform.Position = position;
            smoke.Transform.Rotation = rotation;
            if (!smoke.IsPlaying) smoke.Play();
            _isPlaying = true;
        }
        else
        {
            if (_particleSystem is not null && _particleSystem.IsPlaying) _particleSystem.Stop();
            _isPlaying = false;
            // Nothing changes until the tyre slips, and the wheel says when: its contact is the one read here.
            var wheel = _wheel ??= GetComponent<WheelController>();
            // Resting is allowed only when this wheel watches the same collider; otherwise the
            // slip is polled again on the next step.
            if (wheel is not null && wheel.IsActiveAndEnabled && ReferenceEquals(wheel.Collider, _WheelCollider))
            {
                wheel.WakeOnSlip(this, either: _slipThreshold);
                StartResting();
            }
        }
    }

    void IRestingBehaviour.Wake() => WakeFromRest();

    private ParticleSystem? Create()
    {
        if (_particleTemplate is null) return null;
        var smoke = Object.Instantiate(_particleTemplate, Transform);
        smoke.GameObject.SetActive(true);
        smoke.Stop();
        return smoke;
    }
}
