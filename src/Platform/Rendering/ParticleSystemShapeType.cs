namespace Platform.Rendering;

/// <summary>The volume particles start in and the way they leave it.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a disc of the given radius, spreading by the cone angle along +Z.</summary>
    Cone,
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,
    /// <summary>From inside a unit box (scaled by the shape), along +Z.</summary>
    Box,
}
