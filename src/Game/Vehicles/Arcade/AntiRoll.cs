using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Rights the car with a torque when it has rolled or pitched past an angle: just past 45° 2500 N m, upside down 10000 N m.</summary>
public sealed class AntiRoll : Behaviour
{
    internal float _ActivationAngle = 45f;
    internal float _maxTorque = 10000f;
    internal Rigidbody? _rigidbody;

    protected internal override void FixedUpdate()
    {
        var body = _rigidbody ??= GetComponent<Rigidbody>();
        if (body is null) return;
        var torque = TorqueFor(Transform.Rotation, _ActivationAngle, _maxTorque);
        if (torque != Vector3.Zero) body.AddRelativeTorque(torque, ForceMode.Force);
    }

    /// <summary>The righting torque in the car's own frame: about its right axis for pitch, about its forward axis for roll.</summary>
    internal static Vector3 TorqueFor(Quaternion rotation, float activationAngle, float maxTorque)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float roll = ArcadeMath.SignedAngle(up, Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation));
        float pitch = ArcadeMath.SignedAngle(up, Vector3.UnitY, Vector3.Transform(Vector3.UnitX, rotation));
        if (MathF.Abs(roll) <= activationAngle) roll = 0f;
        if (MathF.Abs(pitch) <= activationAngle) pitch = 0f;
        if (roll == 0f && pitch == 0f) return Vector3.Zero;
        return new Vector3(pitch / 180f * maxTorque, 0f, roll / 180f * maxTorque);
    }
}
