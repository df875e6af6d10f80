namespace Platform.Rendering;

/// <summary>When a reflection probe captures its surroundings.</summary>
public enum ReflectionProbeMode
{
    Baked = 0,
    Realtime = 1,
    Custom = 2,
}
