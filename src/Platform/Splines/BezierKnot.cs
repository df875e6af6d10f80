namespace Platform.Splines;

/// <summary>
/// A knot of a Bezier spline: its position and rotation in the spline's space, and its in and out tangents in
/// the knot's own frame (the curve leaves along Rotation × TangentOut and arrives along −Rotation × TangentIn).
/// </summary>
public struct BezierKnot : IEquatable<BezierKnot>
{
    public Vector3 Position;
    public Vector3 TangentIn;
    public Vector3 TangentOut;
    public Quaternion Rotation;

    public BezierKnot(Vector3 position) : this(position, Vector3.Zero, Vector3.Zero, Quaternion.Identity) { }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut, Quaternion rotation)
    {
        Position = position;
        TangentIn = tangentIn;
        TangentOut = tangentOut;
        Rotation = rotation;
    }

    /// <summary>The out control point in the spline's space.</summary>
    public readonly Vector3 OutPoint => Position + Vector3.Transform(TangentOut, Rotation);

    /// <summary>The in control point in the spline's space.</summary>
    public readonly Vector3 InPoint => Position + Vector3.Transform(TangentIn, Rotation);

    public readonly bool Equals(BezierKnot other) =>
        Position == other.Position && TangentIn == other.TangentIn && TangentOut == other.TangentOut && Rotation == other.Rotation;

    public override readonly bool Equals(object? obj) => obj is BezierKnot k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(Position, TangentIn, TangentOut, Rotation);

    public static bool operator ==(BezierKnot a, BezierKnot b) => a.Equals(b);

    public static bool operator !=(BezierKnot a, BezierKnot b) => !a.Equals(b);
}
