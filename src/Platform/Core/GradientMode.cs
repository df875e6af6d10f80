namespace Platform.Core;

/// <summary>How a Gradient fills the space between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,

    /// <summary>Each stretch takes the colour of the key that ends it, with no blending.</summary>
    Fixed,
}
