namespace Platform.Rendering;

/// <summary>How a transparent surface mixes with what lies behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers by its alpha.</summary>
    Alpha,
    /// <summary>Adds its colour times alpha (fire, sparks, glows).</summary>
    Additive,
    /// <summary>Colour already times alpha, covering by its alpha (off-screen pictures kept premultiplied).</summary>
    Premultiplied,
}
