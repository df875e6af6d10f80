using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// Turns its object about its local x axis by the wheel's roll, for wheels whose steered hub stays upright so that
/// camber and offset can sit between the steering and the roll.
/// </summary>
public sealed class WheelSpin : Behaviour
{
    internal WheelCollider? _wheelCollider;

    protected internal override void Awake() => _wheelCollider ??= GetComponentInParent<WheelCollider>();

    protected internal override void Update()
    {
        if (_wheelCollider is null) return;
        _wheelCollider.GetWorldPose(out _, out var pose);
        Transform.LocalRotation = Roll(_wheelCollider.Transform.Rotation, _wheelCollider.SteerAngle, pose);
    }

    /// <summary>The roll alone: the wheel's pose with the suspension's turn and the steering taken off.</summary>
    public static Quaternion Roll(Quaternion suspension, float steerAngle, Quaternion pose)
    {
        var upright = suspension * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad);
        return Quaternion.Normalize(Quaternion.Inverse(upright) * pose);
    }
}
