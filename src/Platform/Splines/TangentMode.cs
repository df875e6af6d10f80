namespace Platform.Splines;

/// <summary>How a knot's tangents are kept.</summary>
public enum TangentMode
{
    /// <summary>Tangents follow the neighbouring knots (a smooth curve through the knots).</summary>
    AutoSmooth = 0,
    /// <summary>No tangents: straight segments meet at the knot.</summary>
    Linear = 1,
    /// <summary>The in tangent is the out tangent reversed.</summary>
    Mirrored = 2,
    /// <summary>The two tangents are set freely.</summary>
    Broken = 3,
}
