/*
 * Tests the spline on its own, without a container or a world: length, evaluation, closing,
 * bounds, automatic tangents, nearest point and up vector. Two helpers supply shapes with known
 * answers, a polyline of straight pieces and a quarter circle. Where a result is checked loosely,
 * it is because the Bezier arc only approximates a true circle or because the method searches for
 * its answer.
 */
using Platform.Core;
using Platform.Splines;

namespace Platform.Tests.Splines;

public sealed class SplineTests
{
    private static Spline Line(params Vector3[] points)
    {
        var s = new Spline();
        foreach (var p in points) s.Add(p, TangentMode.Linear);
        return s;
    }

    /// <summary>A quarter circle of radius r in the x-z plane from (r, 0, 0) to (0, 0, r), with the usual Bezier handle 0.5523 r.</summary>
    private static Spline QuarterCircle(float r)
    {
        // Handles are offsets from their knot, so the curve's inner control points are (r, 0, h)
        // and (h, 0, r). The first knot's incoming and the last knot's outgoing handle shape
        // nothing while the spline is open.
        float h = 0.5523f * r;
        var s = new Spline();
        s.Add(new BezierKnot(new Vector3(r, 0f, 0f), new Vector3(0f, 0f, -h), new Vector3(0f, 0f, h), Quaternion.Identity));
        s.Add(new BezierKnot(new Vector3(0f, 0f, r), new Vector3(h, 0f, 0f), new Vector3(-h, 0f, 0f), Quaternion.Identity));
        return s;
    }

    [Fact]
    public void LengthAndEvenPlacesAlongIt()
    {
        var line = Line(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 30f));
        Assert.Equal(40f, line.GetLength(), 3);
        // t is a fraction of the length, not of the knot count.
        Assert.Equal(new Vector3(10f, 0f, 0f).X, line.EvaluatePosition(0.25f).X, 3);
        // Half of 40 is 20: 10 along the first leg, then 10 up the second. By knot count, 0.5
        // would be the corner at z = 0.
        Assert.Equal(10f, line.EvaluatePosition(0.5f).Z, 2);
        Assert.Equal(new Vector3(10f, 0f, 30f), line.EvaluatePosition(1f));
        // On an open spline, t past 1 is held at the end; a closed one wraps instead.
        Assert.Equal(new Vector3(10f, 0f, 30f), line.EvaluatePosition(2f));

        var arc = QuarterCircle(10f);
        // A quarter of the circumference, 2π × 10 / 4, is about 15.7.
        Assert.Equal(MathF.PI * 5f, arc.GetLength(), 1);
        var mid = arc.EvaluatePosition(0.5f);
        Assert.Equal(10f, new Vector2(mid.X, mid.Z).Length(), 1);
        Assert.Equal(mid.X, mid.Z, 2);
    }

    [Fact]
    public void ClosedSplineWrapsAndGainsACurve()
    {
        var square = Line(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f));
        Assert.Equal(3, square.CurveCount);
        square.Closed = true;
        Assert.Equal(4, square.CurveCount);
        Assert.Equal(40f, square.GetLength(), 3);
        // 1.25 wraps to 0.25, a quarter of the 40 round the square, which is its second corner.
        Assert.True(Vector3.Distance(square.EvaluatePosition(1.25f), new Vector3(10f, 0f, 0f)) < 1e-3f);
    }

    [Fact]
    public void BoundsHoldTheBulgeOfACurveNotJustItsKnots()
    {
        var arc = QuarterCircle(10f);
        var b = arc.GetBounds();
        Assert.Equal(0f, b.min.X, 3);
        Assert.Equal(10f, b.max.X, 3);
        Assert.Equal(10f, b.max.Z, 3);
        // Bounds taken from the knots would give a height of 0 here, and from the control points
        // 6, so the value below can come from neither.
        var s = new Spline();
        s.Add(new BezierKnot(Vector3.Zero, Vector3.Zero, new Vector3(0f, 6f, 0f), Quaternion.Identity));
        s.Add(new BezierKnot(new Vector3(10f, 0f, 0f), new Vector3(0f, 6f, 0f), Vector3.Zero, Quaternion.Identity));
        // Both inner control points at height 6 lift the middle of the curve to (3/8 + 3/8) × 6 = 4.5.
        Assert.Equal(4.5f, s.GetBounds().max.Y, 3);
    }

    [Fact]
    public void AutoSmoothTangentsFollowTheNeighbours()
    {
        var s = new Spline();
        s.Add(new Vector3(0f, 0f, 0f));
        s.Add(new Vector3(10f, 0f, 10f));
        s.Add(new Vector3(20f, 0f, 0f));
        // The middle knot's tangent is parallel to the line from the first knot to the last.
        var t = s[1].TangentOut;
        Assert.Equal(0f, t.Z, 4);
        Assert.True(t.X > 0f);
        Assert.Equal(-t.X, s[1].TangentIn.X, 4);
        // Moving a knot works the smoothed tangents out again.
        s[2] = new BezierKnot(new Vector3(0f, 0f, 20f));
        Assert.True(s[1].TangentOut.Z > 0f);
        // The move has to reach the evaluated curve as well as the tangents.
        Assert.True(Vector3.Distance(s.EvaluatePosition(1f), new Vector3(0f, 0f, 20f)) < 1e-4f);
    }

    /// <summary>
    /// The rows are a point outside the arc beyond its start, one inside it facing its end, and one
    /// 5 above its middle, giving t of 0, 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 0f, 10f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 0f, 0f, 10f, 1f)]
    [InlineData(7.0710678f, 5f, 7.0710678f, 7.0710678f, 0f, 7.0710678f, 0.5f)]
    public void NearestPointOnACurveAndItsT(float px, float py, float pz, float nx, float ny, float nz, float expectedT)
    {
        var arc = QuarterCircle(10f);
        float d = arc.GetNearestPoint(new Vector3(px, py, pz), out var nearest, out float t);
        Assert.True(Vector3.Distance(nearest, new Vector3(nx, ny, nz)) < 0.05f, $"nearest {nearest}");
        Assert.Equal(expectedT, t, 2);
        Assert.Equal(Vector3.Distance(nearest, new Vector3(px, py, pz)), d, 3);
    }

    [Fact]
    public void UpVectorIsTheKnotsUpSquareToTheTangent()
    {
        var s = Line(Vector3.Zero, new Vector3(0f, 10f, 10f));
        var up = s.EvaluateUpVector(0.5f);
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(s.EvaluateTangent(0.5f))), 4);
        // The line climbs at 45°, so the knot's up, tilted to stand square to it, keeps a Y of
        // about 0.7071, just over the limit.
        Assert.True(up.Y > 0.7f);
    }
}
