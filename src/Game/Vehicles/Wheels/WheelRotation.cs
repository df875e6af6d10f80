using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Rolls a visual wheel about its own x axis at its collider's rpm, each physics step.</summary>
public sealed class WheelRotation : Behaviour
{
    internal WheelColliderReference? _reference;

    protected internal override void Start() => _reference = GetComponentInParent<WheelColliderReference>();

    protected internal override void FixedUpdate()
    {
        var collider = _reference?.Collider;
        if (collider is null) return;
        // rpm x 6 is degrees per second.
        float degrees = collider.Rpm * 6f * Time.FixedDeltaTime;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    }
}
