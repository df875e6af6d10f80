/*
 * Tests three tools that build splines from others or from a seed. LanesExplode offsets a source
 * to both sides, SplineGenerator chains new splines end to end, and SplitedSplines copies a source
 * and halves what is too long. Source splines come from Straight, which makes their lengths and
 * knot positions easy to work out by hand. The lane and generator tests step the world once so the
 * components can start, while Split is called directly.
 */
using Platform.Splines;
using Platform.Testing;
using Quillmar.Splines;
using Quillmar.Vehicles;

namespace Game.Tests.World;

/// <summary>Lane splines beside a source, the seeded road generator, and the splitter's copies and halves.</summary>
public sealed class LaneSplineToolTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Spaces the knots evenly along Z from the origin. At least two are needed: with one, the
    /// position would be zero divided by zero, a NaN.
    /// </summary>
    private static Spline Straight(float length, int knots = 2)
    {
        var s = new Spline();
        for (int k = 0; k < knots; k++) s.Add(new BezierKnot(new Vector3(0f, 0f, length * k / (knots - 1))));
        return s;
    }

    [Fact]
    public void ALongSourceGivesTwoLanesAtHalfTheWidthEachSide()
    {
        var (explode, target) = _world.Build(() =>
        {
            var source = new GameObject("Source").AddComponent<SplineContainer>();
            // A new container already holds a spline, so it is removed to make the straight one
            // the only source.
            source.RemoveSplineAt(0);
            source.AddSpline(Straight(100f));
            var target = new GameObject("Lanes").AddComponent<SplineContainer>();
            var explode = target.GameObject.AddComponent<LanesExplode>();
            explode._sourceContainer = source;
            explode._targetContainer = target;
            return (explode, target);
        });
        _world.Step();
        Assert.Equal(2, target.Splines.Count);
        Assert.All(target.Splines, s => Assert.Equal(10, s.Count));
        Assert.All(target.Splines, s => Assert.False(s.Closed));
        // The lanes lie 1.625 m to each side, the negative side first. Ten knots cover the 100 m
        // from end to end, so knot 9 sits at the source's end.
        Assert.Equal(-1.625f, target.Splines[0][4].Position.X, 3);
        Assert.Equal(1.625f, target.Splines[1][4].Position.X, 3);
        Assert.Equal(100f, target.Splines[1][9].Position.Z, 2);
        Assert.Equal(-1.625f, target.Splines[0][0].Position.X, 3);
    }

    /// <summary>
    /// The counts fit length / 10 rounded to the nearest whole number with halves going to the even
    /// one: 0.4 gives 0, 2.5 gives 2 and 3.5 gives 4. One knot leaves no gap to divide the length
    /// by, so that case must still give a finite position, at the start of the source.
    /// </summary>
    [Theory]
    [InlineData(4f, 0)]
    [InlineData(10f, 1)]
    [InlineData(25f, 2)]
    [InlineData(35f, 4)]
    public void ShortSourcesGiveFewOrNoKnotsAndNeverANaN(float length, int knots)
    {
        var explode = _world.Build(() => new GameObject("Lanes").AddComponent<LanesExplode>());
        var lane = explode.OffsetSpline(Straight(length), 1.625f);
        Assert.Equal(knots, lane.Count);
        Assert.All(lane.Knots, k => Assert.True(float.IsFinite(k.Position.X) && float.IsFinite(k.Position.Z)));
        if (knots == 1) Assert.Equal(new Vector3(1.625f, 0f, 0f), lane[0].Position);
    }

    [Fact]
    public void TheGeneratorMakesTheSameChainOfLinkedSplinesForTheSameSeed()
    {
        var generator = _world.Build(() =>
        {
            var g = new GameObject("Road").AddComponent<SplineGenerator>();
            g._container = g.GameObject.AddComponent<SplineContainer>();
            return g;
        });
        _world.Step();
        generator.Execute();
        // Copies the positions out, because the second Execute rebuilds the splines in the same
        // container.
        var first = generator._container!.Splines.Select(s => s.Knots.Select(k => k.Position).ToArray()).ToArray();
        Assert.Equal(10, first.Length);
        Assert.All(first, s => Assert.Equal(10, s.Length));
        Assert.Equal(new Vector3(0f, 0f, 1f), first[0][1]);
        // Each spline starts exactly where the one before it ended; together with the 1 m steps
        // this makes one unbroken road.
        for (int j = 1; j < 10; j++) Assert.Equal(first[j - 1][9], first[j][0]);
        Assert.All(first.SelectMany(s => s.Zip(s.Skip(1), Vector3.Distance)), d => Assert.Equal(1f, d, 3));
        generator.Execute();
        // Comparing the very last knot is telling, since a different turn anywhere earlier would
        // carry on to the end of the chain.
        Assert.Equal(first[9][9], generator._container.Splines[9][9].Position);
    }

    [Fact]
    public void TheSplitterHalvesLongSplinesLinksTheCutsAndLeavesPiecesItCannotCut()
    {
        var splitter = _world.Build(() =>
        {
            var source = new GameObject("Source").AddComponent<SplineContainer>();
            source.RemoveSplineAt(0);
            // Nine knots over 2,500 m stand 312.5 m apart. The other two sources cover a spline
            // with no inner knot to cut at and one short enough to stay whole.
            source.AddSpline(Straight(2500f, 9));
            source.AddSpline(Straight(1500f, 2));
            source.AddSpline(Straight(10f, 3));
            source.LinkKnots(new SplineKnotIndex(0, 0), new SplineKnotIndex(1, 0));
            // Two links that share the start of spline 1 join all three start knots into one
            // group.
            source.LinkKnots(new SplineKnotIndex(1, 0), new SplineKnotIndex(2, 0));
            var s = new GameObject("Split").AddComponent<SplitedSplines>();
            s._sourceContainer = source;
            s._targetContainer = s.GameObject.AddComponent<SplineContainer>();
            return s;
        });
        splitter.Split();
        var target = splitter._targetContainer!;
        // 2,500 m: cut at knot 4 (1,250 m), then each half again into four; the two-knot 1,500 m piece cannot be cut.
        Assert.All(target.Splines.Where(s => s.Count >= 3), s => Assert.True(s.GetLength() <= 1000.5f));
        // Four pieces of 625 m come from the long spline, and the other two sources add one each.
        // The first piece keeps knots 0 to 2, so its knot 2 is a cut and must be linked to the
        // piece that follows.
        Assert.Equal(6, target.Splines.Count);
        Assert.True(target.KnotLinks.IsLinked(new SplineKnotIndex(0, 2)));
        Assert.Single(_world.Errors);
        Assert.Contains("only 2 knots", _world.Errors.Single());
        // The three linked start knots stay linked in the copy.
        Assert.Equal(3, target.KnotLinks.GetKnotLinks(new SplineKnotIndex(1, 0)).Count);
    }
}
