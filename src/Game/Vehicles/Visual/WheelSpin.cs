using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// Turns its object about its local x axis by the wheel's roll, for wheels whose steered hub stays upright so that
/// camber and offset can sit between the steering and the roll.
/// </summary>
[VisualOnly]
public sealed class WheelSpin : Behaviour
{
    internal WheelCollider? _wheelCollider;
    // A wheel mesh above that follows the same wheel turns this one right after itself, and this one rests.
    private bool _owned;
    private bool _ownerTurns;

    protected internal override void Awake() => _wheelCollider ??= GetComponentInParent<WheelCollider>();

    protected internal override void OnEnable() => _ownerTurns = false;

    protected internal override void Update()
    {
        if (_wheelCollider is null) return;
        _wheelCollider.GetWorldPose(out _, out var pose);
        Turn(pose);
        if (!_owned) return;
        _ownerTurns = true;
        StartResting();
    }

    /// <summary>The owner follows this spin's wheel every frame and will turn it once it rests.</summary>
    internal void Own(WheelCollider wheel)
    {
        if (ReferenceEquals(wheel, _wheelCollider)) _owned = true;
        else Disown();
    }

    /// <summary>The owner's turn for this frame with the wheel's pose; nothing unless the spin rests for it.</summary>
    internal void TurnForOwner(Quaternion pose)
    {
        if (_ownerTurns && _owned && IsActiveAndEnabled) Turn(pose);
    }

    /// <summary>The owner no longer turns it: it turns itself again, from this frame on.</summary>
    internal void Disown()
    {
        _owned = false;
        if (!_ownerTurns) return;
        _ownerTurns = false;
        WakeFromRest();
    }

    // The collider keeps its steer angle as a turn already, the very one the angle makes.
    private void Turn(Quaternion pose) =>
        Transform.LocalRotation = Roll(_wheelCollider!.Transform.Rotation, _wheelCollider.SteerRotation, pose);

    /// <summary>The roll alone: the wheel's pose with the suspension's turn and the steering taken off.</summary>
    public static Quaternion Roll(Quaternion suspension, float steerAngle, Quaternion pose) =>
        Roll(suspension, Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad), pose);

    private static Quaternion Roll(Quaternion suspension, Quaternion steer, Quaternion pose) =>
        Quaternion.Normalize(Quaternion.Inverse(suspension * steer) * pose);
}
