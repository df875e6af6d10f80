namespace Platform.Physics;

/// <summary>Friction and bounce of a collider's surface; two touching surfaces average their values.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Creates a material with the engine's default surface (friction 0.6, no bounce).</summary>
    public PhysicsMaterial() { }

    public PhysicsMaterial(float dynamicFriction, float staticFriction, float bounciness)
    {
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
    }

    /// <summary>Friction while sliding, 0 = ice.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest; the solver uses one coefficient, so only the sliding value reaches it.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness { get; set; }
}
