namespace Platform.Rendering;

/// <summary>The shape of a light's reach.</summary>
public enum LightType
{
    /// <summary>A cone along the light's forward axis, out to its range.</summary>
    Spot,
    /// <summary>Parallel rays along the light's forward axis everywhere, like the sun.</summary>
    Directional,
    /// <summary>All directions out to its range.</summary>
    Point,
}
