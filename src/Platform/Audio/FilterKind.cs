namespace Platform.Audio;

/// <summary>The response of a voice's built-in filter.</summary>
public enum FilterKind
{
    None = 0,
    LowPass = 1,
    HighPass = 2,
    BandPass = 3,
}
