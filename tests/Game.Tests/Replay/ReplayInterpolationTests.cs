/*
 * Checks how recorded samples blend into the value between them, at three levels: the maths
 * helpers, the interpolators for rotations, vectors and tagged values, and whole recorded frames.
 * Two-point calls take (a, b, t); four-point calls take (p, a, b, n, t), where t still runs from a
 * to b while p and n only shape the curve. The frame tests build their input with
 * ReplayScene.Frame and read positions back from record 7, slot 0. Rotations are mostly compared
 * by angle, because q and -q are the same rotation with opposite components.
 */
namespace Game.Tests.Replay;

/// <summary>Blending recorded values and frames.</summary>
public sealed class ReplayInterpolationTests
{
    private static readonly QuaternionInterpolate Rotations = new();
    private static readonly Vector3Interpolate Vectors = new();

    /// <summary>Degrees between two rotations; float noise alone reads as a few hundredths.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // rotations 20 degrees apart give cos 10° = 0.985. Abs makes q and -q read as 0 degrees
        // apart, and Min keeps rounding above 1 from turning Acos into NaN.
        double dot = Math.Abs((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W);
        return (float)(2.0 * Math.Acos(Math.Min(dot, 1.0)) * 180.0 / Math.PI);
    }

    private static Quaternion Negated(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);

    [Fact]
    public void RotationsTurnTheShortWayEvenWhenASampleHasTheOtherSign()
    {
        var a = Quaternions.Euler(0f, 10f, 0f);
        var b = Negated(Quaternions.Euler(0f, 30f, 0f));
        var expected = Quaternions.Euler(0f, 20f, 0f);
        // The dot product of a and b is about -0.985 here, so a blend that took the signs as given
        // would turn the long way round instead of passing 20 degrees.
        Assert.True(AngleBetween(expected, Rotations.Interpolate(a, b, 0.5f)) < 0.05f);

        var p = Quaternions.Euler(0f, -10f, 0f);
        var n = Negated(Quaternions.Euler(0f, 50f, 0f));
        foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
        {
            // The four turns are -10, 10, 30 and 50 degrees, evenly spaced, so the curve must
            // match a steady turn: 15, 20 and 25 degrees. Both outer samples have the flipped sign
            // too, so they need aligning as well as b.
            var q = Rotations.Interpolate(Negated(p), a, b, n, t);
            var want = Quaternions.Euler(0f, 10f + 20f * t, 0f);
            Assert.True(AngleBetween(want, q) < 0.05f, $"t {t}: {AngleBetween(want, q)} degrees off");
            Assert.Equal(1f, q.Length(), 4);
        }
        Assert.True(AngleBetween(a, Rotations.Interpolate(p, a, b, n, 0f)) < 0.05f);
        Assert.True(AngleBetween(Quaternions.Euler(0f, 30f, 0f), Rotations.Interpolate(p, a, b, n, 1f)) < 0.05f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SlerpNoInvertOfTheSameOrOppositeRotationReturnsTheFirst(float sign)
    {
        var a = Quaternions.Euler(10f, 20f, 30f);
        var b = new Quaternion(a.X * sign, a.Y * sign, a.Z * sign, a.W * sign);
        // Equality is exact: a itself must come back. With a dot product of 1 or -1 the sine that
        // a slerp divides by vanishes, so this case can't go through the plain formula.
        Assert.Equal(a, MathFunc.SlerpNoInvert(a, b, 0.4f));
    }

    [Fact]
    public void VectorsFollowCatmullRomThroughFourAndAStraightLineBetweenTwo()
    {
        var p = new Vector3(0f, 0f, 0f);
        var a = new Vector3(1f, 1f, 0f);
        var b = new Vector3(2f, 4f, 0f);
        var n = new Vector3(3f, 9f, 0f);
        Assert.Equal(a, Vectors.Interpolate(p, a, b, n, 0f));
        Assert.Equal(b, Vectors.Interpolate(p, a, b, n, 1f));
        // y = x² sampled at 0..3: the curve at x = 1.5 comes out at 2.25 (exact for this parabola).
        Assert.Equal(2.25f, Vectors.Interpolate(p, a, b, n, 0.5f).Y, 4);
        // The straight line gives (1 + 4) / 2 = 2.5 where the curve gave 2.25, which tells the two
        // overloads apart.
        Assert.Equal(new Vector3(1.5f, 2.5f, 0f), Vectors.Interpolate(a, b, 0.5f));
        // A t beyond 1 is clamped to the end and does not extrapolate.
        Assert.Equal(b, Vectors.Interpolate(a, b, 7f));
    }

    [Fact]
    public void FloatsBlendAndBoolsAndIntsHold()
    {
        var values = new ObjectInterpolate();
        Assert.Equal(2.5f, values.Interpolate(1f, 2f, 3f, 4f, 0.5f).AsFloat);
        Assert.Equal(3f, values.Interpolate(2f, 4f, 0.5f).AsFloat);
        // An int keeps the first value right up to the end of the interval; a blend would give 8.2
        // here.
        Assert.Equal(1, values.Interpolate(1, 9, 0.9f).AsInt);
        Assert.True(values.Interpolate(true, false, 0.9f).AsBool);
        Assert.True(values.Interpolate(ReplayValue.Empty, 1f, 0.5f).IsEmpty);
    }

    [Fact]
    public void AnObjectMissingInTheNextFrameHoldsAndADisconnectedOneJumps()
    {
        var interpolate = new ReplayManager.FrameDataInterpolate();
        var a = ReplayScene.Frame(0f, (1, new Vector3(0f, 0f, 0f)), (2, new Vector3(0f, 0f, 0f)), (3, Vector3.Zero));
        var b = ReplayScene.Frame(1f, (1, new Vector3(10f, 0f, 0f)), (2, new Vector3(10f, 0f, 0f)), (4, Vector3.One));
        b.objects[1] = b.objects[1] with { disconnected = true };
        // The list is copied so that removing object 1 from c leaves b as it was for the first
        // blend.
        var c = b with { objects = b.objects.ToList() };
        c.objects.RemoveAt(0);

        var mid = interpolate.Interpolate(a, b, 0.5f);
        Assert.Equal(0.5f, mid.time);
        // The ids come from the first frame: 3 is kept although b lacks it, and 4, known only to
        // b, is left out until its own frame is reached.
        Assert.Equal(new[] { 1, 2, 3 }, mid.objects.Select(o => o.id));
        Assert.Equal(5f, mid.objects[0].data[7][0].AsVector3.X);
        Assert.Equal(0f, mid.objects[1].data[7][0].AsVector3.X);
        Assert.Equal(Vector3.Zero, mid.objects[2].data[7][0].AsVector3);
        Assert.Equal(0f, interpolate.Interpolate(a, c, 0.5f).objects[0].data[7][0].AsVector3.X);
    }

    [Fact]
    public void ANeighbourLackingAnObjectMakesOnlyThatObjectTwoPoint()
    {
        var interpolate = new ReplayManager.FrameDataInterpolate();
        // Object 1 moves on y = x², object 2 the same but its later neighbour is missing.
        var p = ReplayScene.Frame(0f, (1, new Vector3(0f, 0f, 0f)), (2, new Vector3(0f, 0f, 0f)));
        var a = ReplayScene.Frame(1f, (1, new Vector3(1f, 1f, 0f)), (2, new Vector3(1f, 1f, 0f)));
        var b = ReplayScene.Frame(2f, (1, new Vector3(2f, 4f, 0f)), (2, new Vector3(2f, 4f, 0f)));
        var n = ReplayScene.Frame(3f, (1, new Vector3(3f, 9f, 0f)));
        // Object 2 being absent from n is no reason to refuse the frame; it falls back to the
        // straight line, 2.5, while object 1 keeps its curve, 2.25.
        Assert.True(interpolate.CanInterpolate(p, a, b, n));
        var mid = interpolate.Interpolate(p, a, b, n, 0.5f);
        Assert.Equal(2.25f, mid.objects[0].data[7][0].AsVector3.Y, 4);
        Assert.Equal(2.5f, mid.objects[1].data[7][0].AsVector3.Y, 4);
    }

    [Fact]
    public void ANeighbourWithAShorterOrDifferentSampleGivesUpTheFourPointFrame()
    {
        var interpolate = new ReplayManager.FrameDataInterpolate();
        var p = ReplayScene.Frame(0f, (1, Vector3.Zero));
        var a = ReplayScene.Frame(1f, (1, Vector3.One));
        var b = ReplayScene.Frame(2f, (1, Vector3.One));
        var n = ReplayScene.Frame(3f, (1, Vector3.Zero));
        // Only p is altered, so each refusal comes from its sample alone: first too few values,
        // then the right count with a float where the vector belongs, then no record 7 at all.
        p.objects[0].data[7] = [Vector3.Zero];
        Assert.False(interpolate.CanInterpolate(p, a, b, n));
        p.objects[0].data[7] = [1f, Quaternion.Identity];
        Assert.False(interpolate.CanInterpolate(p, a, b, n));
        p.objects[0].data.Remove(7);
        Assert.False(interpolate.CanInterpolate(p, a, b, n));
    }

    [Fact]
    public void CurveHelpersWalkTheirArrays()
    {
        Vector3[] points = [Vector3.Zero, new(2f, 0f, 0f), new(2f, 4f, 0f)];
        // Each segment gets an equal share of t, whatever its length: 0.25 over two segments is
        // half-way along the first, x = 1. Measured by distance along the path it would be x =
        // 1.5.
        Assert.Equal(new Vector3(1f, 0f, 0f), MathFunc.LinEuler(points, 0.25f));
        // At t = 1 there is no next point to blend towards, so the last element has to be returned
        // as it is.
        Assert.Equal(points[2], MathFunc.LinEuler(points, 1f));
        Quaternion[] turns = [Quaternion.Identity, Quaternions.Euler(0f, 90f, 0f)];
        Assert.True(AngleBetween(Quaternions.Euler(0f, 45f, 0f), MathFunc.Slerp(turns, 0.5f)) < 0.05f);
        Assert.Equal(turns[1], MathFunc.Slerp(turns, 1f));
    }
}
