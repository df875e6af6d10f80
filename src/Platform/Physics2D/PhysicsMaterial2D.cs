namespace Platform.Physics2D;

/// <summary>
/// Surface of 2D colliders. One material may be shared by many colliders: a change reaches all of them at the
/// next physics step. A collider that needs its own surface gets a copy (<see cref="Clone"/>).
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; set; } = "";

    /// <summary>Friction coefficient (0 = ice), never negative.</summary>
    public float Friction
    {
        get => _friction;
        set { float v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (v != _friction) { _friction = v; Version++; } }
    }

    /// <summary>Restitution 0..1 (1 = a perfect bounce).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (v != _bounciness) { _bounciness = v; Version++; } }
    }

    /// <summary>Grows with every change, so colliders see that they must take the new values.</summary>
    internal int Version { get; private set; }

    /// <summary>A separate material with the same values.</summary>
    public PhysicsMaterial2D Clone() => new(_friction, _bounciness) { Name = Name };
}
