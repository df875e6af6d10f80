namespace Platform.Physics;

/// <summary>Whether a body's transform is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps from step to step.</summary>
    None,
    /// <summary>The transform is blended between the last two steps every frame.</summary>
    Interpolate,
}
