using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>Drives a simple AI car round the online ring at a steady pace; only where the car is simulated (server, host or offline), clients take its controls from the server.</summary>
public sealed class RingTrafficDriver : Behaviour
{
    internal Vector3 _centre;
    internal float _radius = OnlineScene.RingRadius;
    internal float _speed = 12f;
    internal float _lookAhead = 12f;
    private Quillmar.Vehicles.SimpleVehicle? _car;
    private Platform.Physics.Rigidbody? _body;

    protected internal override void Awake()
    {
        _car = GetComponent<Quillmar.Vehicles.SimpleVehicle>();
        _body = GetComponent<Platform.Physics.Rigidbody>();
    }

    protected internal override void FixedUpdate()
    {
        if (_car is null || _body is null) return;
        if (BaseNetworkManager.singleton is { } m && m.Client.IsActive && !m.Server.IsActive) return;
        _car.Steering = Steer(Transform.Position, Vector3.Transform(Vector3.UnitZ, Transform.Rotation), _centre, _radius, _lookAhead);
        float speed = _body.Velocity.Length();
        _car.Throttle = speed < _speed ? 0.6f : 0f;
        _car.Brake = speed > _speed + 3f ? 0.4f : 0f;
    }

    /// <summary>Steering (-1..1) towards the point a look-ahead further round the circle, driving clockwise seen from above.</summary>
    internal static float Steer(Vector3 position, Vector3 forward, Vector3 centre, float radius, float lookAhead)
    {
        var out_ = new Vector3(position.X - centre.X, 0f, position.Z - centre.Z);
        float angle = MathF.Atan2(out_.X, out_.Z) + lookAhead / radius;
        var target = centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        var to = Vector3.Normalize(new Vector3(target.X - position.X, 0f, target.Z - position.Z));
        var f = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        // Left-handed, y up: positive cross means the target is to the right.
        float side = f.Z * to.X - f.X * to.Z;
        return Math.Clamp(side * 2f, -1f, 1f);
    }
}
