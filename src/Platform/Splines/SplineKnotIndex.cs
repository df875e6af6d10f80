namespace Platform.Splines;

/// <summary>A knot of a container: which spline and which knot in it.</summary>
public readonly record struct SplineKnotIndex(int Spline, int Knot);
