namespace Platform.Splines;

/// <summary>Lane splines: copies of a road's spline shifted sideways, as the lanes of a carriageway.</summary>
public static class SplineLanes
{
    /// <summary>
    /// A new spline beside <paramref name="source"/>, <paramref name="offset"/> to its right (negative: left),
    /// with round(length × <paramref name="knotsPerMetre"/>) auto-smoothed knots spread evenly by length
    /// (halves round to even); fewer than one knot gives an empty spline. Closed when the source is; an open lane
    /// has knots at both ends of the source, a closed one spaces them round the loop.
    /// </summary>
    public static Spline Offset(Spline source, float offset, float knotsPerMetre)
    {
        ArgumentNullException.ThrowIfNull(source);
        var lane = new Spline();
        int n = KnotCount(source.GetLength(), knotsPerMetre);
        if (n < 1) return lane;
        for (int k = 0; k < n; k++)
        {
            // A closed lane comes back to its first knot by its closing curve, so its knots stop one step short.
            float t = source.Closed ? k / (float)n : n > 1 ? k / (float)(n - 1) : 0f;
            source.Evaluate(t, out var p, out var tangent, out var up);
            // A knot without tangents has none at the very ends: take the heading just inside.
            if (tangent.LengthSquared() < 1e-10f) source.Evaluate(Math.Clamp(t, 1e-5f, 1f - 1e-5f), out _, out tangent, out up);
            lane.Add(p + Side(up, tangent) * offset);
        }
        lane.Closed = source.Closed;
        return lane;
    }

    /// <summary>Knots of a lane: length × density rounded, halves to even (10 m at 0.1 gives 1, 25 m gives 2, 35 m gives 4).</summary>
    public static int KnotCount(float length, float knotsPerMetre) => (int)MathF.Round(length * knotsPerMetre, MidpointRounding.ToEven);

    /// <summary>Up × unit tangent: the right-hand side of the direction of travel.</summary>
    public static Vector3 Side(Vector3 up, Vector3 tangent)
    {
        var t = tangent.Length() > 0.00001f ? Vector3.Normalize(tangent) : Vector3.Zero;
        return new Vector3(up.Y * t.Z - up.Z * t.Y, up.Z * t.X - up.X * t.Z, up.X * t.Y - up.Y * t.X);
    }
}
