using Platform.Core;

namespace Platform.Audio.Middleware;

/// <summary>Where an event sounds: position, velocity and orientation in world space.</summary>
public struct Attributes3D
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Forward;
    public Vector3 Up;

    /// <summary>Position and orientation of a transform, with a velocity (zero when not known).</summary>
    public static Attributes3D From(Transform transform, Vector3 velocity = default)
    {
        // One look at the transform's rotation for both directions.
        var rotation = transform.Rotation;
        return Oriented(transform.Position, velocity, rotation);
    }

    /// <summary>Position and velocity, facing as the rotation turns +Z (up its +Y).</summary>
    internal static Attributes3D Oriented(Vector3 position, Vector3 velocity, Quaternion rotation) => new()
    {
        Position = position,
        Velocity = velocity,
        Forward = Vector3.Transform(Vector3.UnitZ, rotation),
        Up = Vector3.Transform(Vector3.UnitY, rotation),
    };

    /// <summary>Position and orientation of a transform with the velocity of a body (zero without one).</summary>
    public static Attributes3D From(Transform transform, Platform.Physics.Rigidbody? body)
        => From(transform, Object.Exists(body) ? body!.Velocity : Vector3.Zero);

    /// <summary>Attributes at a point, facing +Z.</summary>
    public static Attributes3D At(Vector3 position) => new() { Position = position, Forward = Vector3.UnitZ, Up = Vector3.UnitY };
}
