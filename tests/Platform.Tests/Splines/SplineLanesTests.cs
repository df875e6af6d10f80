/*
 * Checks three things built on splines: lanes offset to the side of a source line, the
 * nearest-point search on a long curve, and a world-space copy of a container's spline. Expected
 * values come from simple geometry where possible, and from a brute-force search where the curve
 * is too irregular for that.
 */
using Platform.Core;
using Platform.Splines;
using Platform.Testing;

namespace Platform.Tests.Splines;

public sealed class SplineLanesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// At 0.1 knots per metre, 25 m gives 2.5 and 35 m gives 3.5; both go to the even neighbour, 2
    /// and 4. A length of 4 m gives 0.4 and so no knots.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(25f, 2)]
    [InlineData(35f, 4)]
    [InlineData(4f, 0)]
    public void LaneKnotsAreTheLengthTimesTheDensityRoundedHalfToEven(float length, int knots)
        => Assert.Equal(knots, SplineLanes.KnotCount(length, 0.1f));

    [Fact]
    public void LanesLieToEitherSideOfTheSourceAtTheirOffsets()
    {
        var source = new Spline();
        source.Add(new Vector3(0f, 0f, 0f), TangentMode.Linear);
        source.Add(new Vector3(0f, 0f, 100f), TangentMode.Linear);
        var right = SplineLanes.Offset(source, 1.625f, 0.1f);
        var left = SplineLanes.Offset(source, -1.625f, 0.1f);
        Assert.Equal(10, right.Count);
        Assert.False(right.Closed);
        // Seen along +z with y up, right is +x, so a positive offset lies to the right of travel
        // and a negative one to the left.
        Assert.All(right.Knots, k => Assert.Equal(1.625f, k.Position.X, 4));
        Assert.All(left.Knots, k => Assert.Equal(-1.625f, k.Position.X, 4));
        Assert.Equal(100f, right.Knots[^1].Position.Z, 3);
        // A 4 m source rounds to no knots, and the result is then an empty spline, not an error.
        Assert.Equal(0, SplineLanes.Offset(new Spline([new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(0f, 0f, 4f))]), 1f, 0.1f).Count);
    }

    [Fact]
    public void TheNearestPointOfALongWindingSplineMatchesADenseSearch()
    {
        var s = new Spline();
        for (int i = 0; i < 200; i++) s.Add(new Vector3(40f * MathF.Sin(i * 0.3f), 0f, i * 20f));
        // The fixed seed keeps the 40 query points the same from run to run.
        var rng = new System.Random(2);
        for (int n = 0; n < 40; n++)
        {
            var p = new Vector3((float)rng.NextDouble() * 120f - 60f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 4000f);
            float found = s.GetNearestPoint(p, out _, out float t);
            float dense = float.MaxValue;
            for (int k = 0; k <= 40000; k++) dense = MathF.Min(dense, Vector3.Distance(s.EvaluatePosition(k / 40000f), p));
            // The test is one-sided: the search may beat the samples, which have gaps between
            // them, but may not be worse by more than 5 cm.
            Assert.True(found <= dense + 0.05f, $"{p}: {found} against {dense}");
            // Guards against a right distance returned with a t that belongs to another place on
            // the curve.
            Assert.Equal(found, Vector3.Distance(s.EvaluatePosition(t), p), 1);
        }
    }

    [Fact]
    public void AWorldCopyOfASplineFollowsTheContainersTransformAndLinkGroupsAreListed()
    {
        var container = _world.Build(() =>
        {
            var go = new GameObject("Road");
            go.Transform.SetPositionAndRotation(new Vector3(10f, 2f, 0f), Quaternions.Euler(0f, 90f, 0f));
            var c = go.AddComponent<SplineContainer>();
            c.Spline.Add(Vector3.Zero);
            c.Spline.Add(new Vector3(5f, 0f, 50f));
            c.Spline.Add(new Vector3(0f, 0f, 100f));
            c.AddSpline().Add(new Vector3(-5f, 0f, 0f));
            c.LinkKnots(new SplineKnotIndex(0, 2), new SplineKnotIndex(1, 0));
            return c;
        });
        var copy = container.GetWorldSpline(0);
        foreach (float t in new[] { 0f, 0.3f, 0.77f, 1f })
            Assert.True(Vector3.Distance(container.EvaluatePosition(0, t), copy.EvaluatePosition(t)) < 1e-3f, $"t {t}");
        // The container is moved and turned but not scaled, so the length must survive the copy.
        Assert.Equal(container.Spline.GetLength(), copy.GetLength(), 2);
        Assert.Equal(1, container.KnotLinks.Count);
        Assert.Equal([new SplineKnotIndex(0, 2), new SplineKnotIndex(1, 0)], container.KnotLinks[0]);
    }
}
