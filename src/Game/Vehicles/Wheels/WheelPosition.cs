namespace Quillmar.Vehicles;

/// <summary>Places a visual wheel on its collider's wheel position each physics step, turned by the steer angle.</summary>
public sealed class WheelPosition : Behaviour
{
    internal WheelColliderReference? _reference;

    protected internal override void Start() => _reference = GetComponentInParent<WheelColliderReference>();

    protected internal override void FixedUpdate()
    {
        var collider = _reference?.Collider;
        if (collider is null) return;
        collider.GetWorldPose(out var position, out _);
        Transform.Position = position;
        Transform.LocalRotation = Quaternions.Euler(0f, collider.SteerAngle, collider.Transform.LocalEulerAngles.Z);
    }
}
