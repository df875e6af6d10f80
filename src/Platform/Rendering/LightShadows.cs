namespace Platform.Rendering;

/// <summary>Whether a light casts shadows, and with filtered edges or not.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
