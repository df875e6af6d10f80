namespace Platform.Audio;

/// <summary>How a 3D source's level falls with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full up to the minimum distance, then minDistance / distance, held beyond the maximum.</summary>
    Logarithmic = 0,
    /// <summary>Full at the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
    /// <summary>The source's curve over distance / maximum distance.</summary>
    Custom = 2,
}
