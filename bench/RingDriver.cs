using Platform.Physics;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>Keeps a simple traffic car on a circle round the origin at a steady speed, so a long run never leaves the ground.</summary>
internal sealed class RingDriver : Behaviour
{
    public float Radius = 100f;
    public float TargetSpeed = 12f;
    private SimpleVehicle _vehicle = null!;
    private Rigidbody _body = null!;

    protected internal override void Awake()
    {
        _vehicle = GetComponent<SimpleVehicle>()!;
        _body = GetComponent<Rigidbody>()!;
    }

    protected internal override void FixedUpdate()
    {
        float speed = Vector3.Dot(_body.Velocity, Transform.Forward);
        _vehicle.Throttle = Math.Clamp((TargetSpeed - speed) * 0.4f, 0f, 1f);
        _vehicle.Brake = speed > TargetSpeed + 2f ? 0.3f : 0f;
        // Aim at the point of the circle twelve metres further round (anticlockwise seen from above).
        var p = Transform.Position;
        float angle = MathF.Atan2(p.Z, p.X) + 12f / Radius;
        var target = new Vector3(MathF.Cos(angle) * Radius, p.Y, MathF.Sin(angle) * Radius);
        var local = Transform.InverseTransformPoint(target);
        _vehicle.SteeringAngle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
    }
}
