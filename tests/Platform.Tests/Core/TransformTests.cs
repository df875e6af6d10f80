/*
 * Checks how transforms combine poses through a parent chain, and that cached world poses and
 * version numbers keep up when an ancestor moves or a parent changes. Each test creates its
 * objects inside a fresh TestWorld, which is disposed afterwards. Tests read a pose first on
 * purpose, to fill the cache, then change something higher up and read again.
 */
namespace Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Platform.Testing.TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ChildPoseComposesWithTheParentAndSurvivesReparenting()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternions.Euler(0, 90, 0);
        var child = new GameObject("c").Transform;
        // With false the local pose is kept and the world pose changes; with true, as used further
        // down, it is the other way round.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning right by 90 degrees points local forward at world +X.
        AssertNear(new Vector3(11, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        child.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(11, 0, 0), child.Position);
        // Reduces to one check: an object without a parent still reports a sibling index of zero
        // or more.
        Assert.Equal(0, child.GetSiblingIndex() >= 0 ? 0 : 1);
    }

    [Fact]
    public void FindWalksChildNamesByPath()
    {
        var root = new GameObject("car").Transform;
        var body = new GameObject("Body").Transform;
        body.SetParent(root);
        var wheel = new GameObject("Wheel FL").Transform;
        wheel.SetParent(body);
        // The path starts at the children, so the root's own name is not part of it.
        Assert.Same(wheel, root.Find("Body/Wheel FL"));
        Assert.Null(root.Find("Body/Wheel RR"));
        Assert.Same(root, wheel.Root);
    }

    [Fact]
    public void VersionChangesWhenAnyParentMovesEvenIfTheChildWasNotReadInBetween()
    {
        var root = new GameObject("root").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(root);
        int seen = child.Version;
        // The child is not read between the two moves, so the change must be noticed without a
        // read to trigger it.
        root.Position = new Vector3(1, 0, 0);
        root.Position = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, child.Version);
        seen = child.Version;
        // Reading refreshes the cached pose, and a move after that must change the version again.
        _ = child.Position;
        root.Position = new Vector3(3, 0, 0);
        Assert.NotEqual(seen, child.Version);
    }

    [Fact]
    public void ADeepChildReadBeforeFollowsEveryLaterMoveOfAnyAncestor()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 0, 1), leaf.Position);

        // The middle was read and cached too; only the root moves, twice, with nothing read in between.
        _ = mid.Position;
        root.Position = new Vector3(5, 0, 0);
        root.Position = new Vector3(7, 0, 0);
        AssertNear(new Vector3(7, 0, 1), leaf.Position);

        mid.LocalRotation = Quaternions.Euler(0, 90, 0);
        // The middle sits at (7, 0, 0) and its yaw turns the leaf's offset from +Z to +X, giving x
        // = 8.
        AssertNear(new Vector3(8, 0, 0), leaf.Position);
        AssertNear(Vector3.UnitX, leaf.Forward);

        // Moved under another parent whose own pose was cached long ago.
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0, 3, 0);
        _ = other.Position;
        // The middle keeps its local yaw and zero offset, so the leaf lands one unit along +X from
        // the new parent at (0, 3, 0).
        mid.SetParent(other, worldPositionStays: false);
        AssertNear(new Vector3(1, 3, 0), leaf.Position);
        other.Position = new Vector3(0, 4, 0);
        AssertNear(new Vector3(1, 4, 0), leaf.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
