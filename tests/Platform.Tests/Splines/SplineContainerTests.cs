/*
 * Exercises a spline container in two respects: the frame its answers are given in, and the links
 * between knots when splines are split or edited. Queries on the container take and return world
 * positions, while the spline inside it and its local bounds stay in the container's own frame. A
 * knot is addressed by spline index and knot index, so splitting, inserting and removing must
 * renumber the links. The tests check both sides of a link after such a change.
 */
using Platform.Core;
using Platform.Splines;
using Platform.Testing;

namespace Platform.Tests.Splines;

public sealed class SplineContainerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's world.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static SplineContainer Road(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Road");
        go.Transform.SetPositionAndRotation(position, rotation);
        var container = go.AddComponent<SplineContainer>();
        // Straight along the container's own +z, 100 m.
        container.Spline.Add(new Vector3(0f, 0f, 0f), TangentMode.Linear);
        container.Spline.Add(new Vector3(0f, 0f, 100f), TangentMode.Linear);
        return container;
    }

    [Fact]
    public void NearestPointAndTangentOfARotatedContainerAreInWorldSpace()
    {
        // Turned 90° about y: the road runs along world +x from (50, 0, 20).
        var road = Road(new Vector3(50f, 0f, 20f), Quaternions.Euler(0f, 90f, 0f));
        // The point is 30 m along the 100 m road and 3 m to its side, hence t = 0.3 and a distance
        // of 3.
        float d = road.GetNearestPoint(0, new Vector3(80f, 0f, 23f), out var nearest, out float t);
        Assert.True(Vector3.Distance(nearest, new Vector3(80f, 0f, 20f)) < 1e-3f, $"nearest {nearest}");
        Assert.Equal(0.3f, t, 3);
        Assert.Equal(3f, d, 3);
        var tangent = Vector3.Normalize(road.EvaluateTangent(0, t));
        Assert.True(Vector3.Distance(tangent, Vector3.UnitX) < 1e-4f, $"tangent {tangent}");
        // The same tangent left in the container's frame would point along world z: the two must not be mixed.
        var local = Vector3.Normalize(road.Spline.EvaluateTangent(t));
        Assert.True(Vector3.Distance(local, Vector3.UnitZ) < 1e-4f);
        Assert.True(Vector3.Distance(road.EvaluatePosition(0, 1f), new Vector3(150f, 0f, 20f)) < 1e-3f);
        // Boxes stay in the container's frame.
        var box = road.GetLocalBounds(0);
        // In world space the two sizes would be swapped, as the road runs along x there.
        Assert.Equal(100f, box.size.Z, 3);
        Assert.Equal(0f, box.size.X, 3);
    }

    [Fact]
    public void SplittingAnOpenSplineLinksTheTwoNewEnds()
    {
        var go = new GameObject("Roads");
        var c = go.AddComponent<SplineContainer>();
        for (int i = 0; i < 5; i++) c.Spline.Add(new Vector3(i * 10f, 0f, 0f), TangentMode.Linear);
        // Knot 2 stays as the end of spline 0 and is repeated as the start of a new spline, so
        // five knots become 3 + 3. The result is the index of the new spline.
        int tail = c.SplitSplineOnKnot(new SplineKnotIndex(0, 2));
        Assert.Equal(1, tail);
        Assert.Equal(3, c.Splines[0].Count);
        Assert.Equal(3, c.Splines[1].Count);
        Assert.Equal(new Vector3(20f, 0f, 0f), c.Splines[1][0].Position);
        Assert.Equal(20f, c.Splines[0].GetLength(), 3);
        var links = c.KnotLinks.GetKnotLinks(new SplineKnotIndex(0, 2));
        Assert.Contains(new SplineKnotIndex(1, 0), links);

        // Moving one linked knot moves the other.
        c.SetKnot(new SplineKnotIndex(1, 0), new BezierKnot(new Vector3(20f, 5f, 0f)));
        Assert.Equal(5f, c.Splines[0][2].Position.Y);

        // An end knot does not split.
        Assert.Equal(0, c.SplitSplineOnKnot(new SplineKnotIndex(0, 2)));
        Assert.Equal(2, c.Splines.Count);
    }

    [Fact]
    public void SplittingAClosedSplineOpensItAtTheKnot()
    {
        var go = new GameObject("Loop");
        var c = go.AddComponent<SplineContainer>();
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) })
            c.Spline.Add(p, TangentMode.Linear);
        c.Spline.Closed = true;
        // The loop is reordered to run through knots 2, 3, 0, 1 and 2 again. Four knots become
        // five and the length stays 4 × 10 = 40; as no second spline arises, the result is 0.
        Assert.Equal(0, c.SplitSplineOnKnot(new SplineKnotIndex(0, 2)));
        var s = c.Splines[0];
        Assert.False(s.Closed);
        Assert.Equal(5, s.Count);
        Assert.Equal(new Vector3(10f, 0f, 10f), s[0].Position);
        Assert.Equal(new Vector3(10f, 0f, 10f), s[4].Position);
        Assert.Equal(40f, s.GetLength(), 3);
        Assert.True(c.KnotLinks.IsLinked(new SplineKnotIndex(0, 4)));
    }

    [Fact]
    public void LinksFollowKnotsInsertedAndRemoved()
    {
        var go = new GameObject("Junction");
        var c = go.AddComponent<SplineContainer>();
        var second = c.AddSpline();
        for (int i = 0; i < 3; i++) { c.Spline.Add(new Vector3(i, 0f, 0f), TangentMode.Linear); second.Add(new Vector3(0f, 0f, i), TangentMode.Linear); }
        c.LinkKnots(new SplineKnotIndex(0, 2), new SplineKnotIndex(1, 0));
        // The edit goes straight to the spline, not through the container, yet the link must move
        // from knot 2 to knot 3.
        c.Spline.Insert(0, new BezierKnot(new Vector3(-1f, 0f, 0f)));
        Assert.Contains(new SplineKnotIndex(0, 3), c.KnotLinks.GetKnotLinks(new SplineKnotIndex(1, 0)));
        // Knot 3 is the linked one; with it gone, its partner has nothing left to be linked to.
        c.Spline.RemoveAt(3);
        Assert.False(c.KnotLinks.IsLinked(new SplineKnotIndex(1, 0)));
    }
}
