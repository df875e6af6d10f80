namespace Quillmar.Vehicles.Network;

/// <summary>A car body's pose and velocities at a sender's time.</summary>
public struct RigidbodySnapshot : ISnapshot<RigidbodySnapshot>
{
    public double remoteTime;
    public double localTime;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 velocity;
    /// <summary>As the body reports it: rad/s in world space.</summary>
    public Vector3 angularVelocity;

    public double RemoteTime { readonly get => remoteTime; set => remoteTime = value; }
    public double LocalTime { readonly get => localTime; set => localTime = value; }

    /// <summary>Linear blend of position and velocities, shortest-arc spherical blend of the rotation; t is not clamped.</summary>
    public static RigidbodySnapshot Interpolate(RigidbodySnapshot from, RigidbodySnapshot to, double t)
    {
        float f = (float)t;
        return new RigidbodySnapshot
        {
            position = Vector3.Lerp(from.position, to.position, f),
            rotation = Quaternion.Normalize(Quaternion.Slerp(from.rotation, to.rotation, f)),
            velocity = Vector3.Lerp(from.velocity, to.velocity, f),
            angularVelocity = Vector3.Lerp(from.angularVelocity, to.angularVelocity, f),
        };
    }

    /// <summary>The pose pushed ahead by dt along the velocities; the angular velocity is a world-space rate in rad/s.</summary>
    public static void Extrapolate(ref Vector3 position, ref Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, float dt)
    {
        position += velocity * dt;
        float rate = angularVelocity.Length();
        if (rate * dt < 1e-7f) return;
        var delta = Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * dt);
        // World-space increment: applied on the left.
        rotation = Quaternion.Normalize(delta * rotation);
    }
}
