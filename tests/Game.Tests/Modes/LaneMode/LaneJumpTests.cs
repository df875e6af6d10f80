/*
 * Checks how a car's depth (z) picks its lane, and how the lane picks a physics layer found by
 * prefix and number. The constructor names the four lane layers and switches off collisions
 * between them before any test builds a car. Tests then move a car by setting its position and
 * step the world, after which the lane, the layers of the tree and the crash events are read.
 * Layer names and collision pairs are set through static calls, not on the test world.
 */
using Platform.Physics2D;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Modes.LaneMode;

/// <summary>Lanes by depth, refused lane changes with their crash reports, and the lane layers found by name.</summary>
public sealed class LaneJumpTests : IDisposable
{
    /// <summary>
    /// Twelve metres split into four lanes of 3 m: lane 0 is -6 to -3, lane 1 is -3 to 0, lane 2 is
    /// 0 to 3 and lane 3 is 3 to 6.
    /// </summary>
    private static readonly Vector2 Borders = new(-6f, 6f);
    private readonly TestWorld _world = new();

    public LaneJumpTests()
    {
        for (int i = 0; i < 4; i++) LayerMask.SetLayerName(20 + i, LaneJump.LayerName("Lane", i));
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (i != j) Physics2D.IgnoreLayerCollision(20 + i, 20 + j);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A depth on a dividing line belongs to the higher lane: (-3 + 6) / 3 = 1. At 6 the same sum
    /// gives 4, which is held to the last lane, 3.
    /// </summary>
    [Theory]
    [InlineData(-6f, 0)]
    [InlineData(-3f, 1)]
    [InlineData(0f, 2)]
    [InlineData(5.9f, 3)]
    [InlineData(6f, 3)]
    [InlineData(40f, 3)]
    [InlineData(-40f, 0)]
    public void ADepthFallsInItsLaneAndBeyondTheBordersInTheOuterOnes(float z, int lane)
        => Assert.Equal(lane, LaneJump.LaneOf(z, Borders, 4));

    /// <summary>
    /// Equal borders leave no width to divide by, so the lane must come out as 0. Lane numbers in
    /// layer names are padded to two digits.
    /// </summary>
    [Fact]
    public void EqualBordersPutEveryDepthInLaneZero()
    {
        Assert.Equal(0, LaneJump.LaneOf(3f, new Vector2(2f, 2f), 4));
        Assert.Equal("Lane03", LaneJump.LayerName("Lane", 3));
        Assert.Equal("Lane12", LaneJump.LayerName("Lane", 12));
    }

    [Fact]
    public void ARefusedChangePushesBackOnlyTheMoverAndBothCarsHearOfTheCrash()
    {
        var (mover, moverJump) = _world.Build(() => Car("Mover", -1.5f, "Lane"));
        var (other, otherJump) = _world.Build(() => Car("Other", 1.5f, "Lane"));
        var moverHits = new List<GameObject?>();
        var otherHits = new List<GameObject?>();
        moverJump.OnCrash.AddListener(moverHits.Add);
        otherJump.OnCrash.AddListener(otherHits.Add);
        _world.Step();
        Assert.Equal(1, moverJump.Lane);
        Assert.Equal(2, otherJump.Lane);
        Assert.Equal(21, mover.Layer);
        Assert.Equal(21, mover.Transform.GetChild(0).GameObject.Layer);

        // Depth 0.5 lies in lane 2, where the other car stands at the same x, so the change is
        // refused.
        mover.Transform.Position = new Vector3(0f, 0f, 0.5f);
        _world.Step();
        Assert.Equal([other], moverHits);
        Assert.Equal([mover], otherHits);
        // While the push carries it back through the occupied lane it is refused again, each time a crash for both.
        _world.Run(0.12f);
        // The mover is back at -1.5, the middle of lane 1, while the other car has not been
        // shifted.
        Assert.Equal(-1.5f, mover.Transform.Position.Z, 2);
        Assert.Equal(1.5f, other.Transform.Position.Z, 4);
        Assert.Equal(1, moverJump.Lane);
        Assert.Equal(21, mover.Layer);
        Assert.All(moverHits, h => Assert.Same(other, h));
        Assert.Equal(moverHits.Count, otherHits.Count);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AFreeLaneIsTakenWithTheWholeTree()
    {
        var (mover, jump) = _world.Build(() => Car("Mover", -1.5f, "Lane"));
        _world.Build(() => Car("Far Ahead", 1.5f, "Lane", x: 40f));
        _world.Step();
        // Depth 4.5 is in lane 3, which is empty; the car in lane 2 is 40 m away along x, far
        // beyond the 4 m boxes.
        mover.Transform.Position = new Vector3(0f, 0f, 4.5f);
        _world.Step();
        Assert.Equal(3, jump.Lane);
        Assert.Equal(23, mover.Layer);
        Assert.Equal(23, mover.Transform.GetChild(0).GameObject.Layer);
    }

    [Fact]
    public void TwoPrefixesKeepTheirOwnLayersAndAMissingOneIsReportedOnce()
    {
        LayerMask.SetLayerName(26, "Other01");
        var (first, _) = _world.Build(() => Car("First", -1.5f, "Lane"));
        var (second, _) = _world.Build(() => Car("Second", -1.5f, "Other", x: 50f));
        var (lost, lostJump) = _world.Build(() => Car("Lost", -1.5f, "Nowhere", x: 100f));
        // All three cars stand in lane 1, so their prefixes lead to Lane01, Other01 and Nowhere01.
        // Ten steps with a single error show that the failed lookup is not reported again, and the
        // lane stays at -1.
        _world.Steps(10);
        Assert.Equal(21, first.Layer);
        Assert.Equal(26, second.Layer);
        Assert.Equal(-1, lostJump.Lane);
        Assert.Equal(["Layer Nowhere01 not found"], _world.Errors);
    }

    private static (GameObject, LaneJump) Car(string name, float z, string prefix, float x = 0f)
    {
        var root = new GameObject(name);
        root.Transform.Position = new Vector3(x, 0f, z);
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 1.2f);
        box.Offset = new Vector2(0f, 0.6f);
        var bounds = root.AddComponent<VehicleBounds>();
        bounds._bounds = new Bounds(new Vector3(0f, 0.6f, 0f), new Vector3(4f, 1.2f, 1.8f));
        // An otherwise empty child, there so that tests can see the layer change reach the tree
        // below the root.
        new GameObject("Body").Transform.SetParent(root.Transform, false);
        var jump = root.AddComponent<LaneJump>();
        jump._borders = new Reference<Vector2>(Borders);
        jump._laneCount = 4;
        jump._prefix = prefix;
        return (root, jump);
    }
}
