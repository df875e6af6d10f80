using Platform.Navigation;

namespace Platform.Tests.NavMeshes;

/// <summary>Paths on small hand-built road meshes: straight, round a carved hole, and none where nothing leads.</summary>
public sealed class NavMeshDataTests
{
    // A straight road 10 m wide along +z from z = 0 to 40: cells 2 m across, 4 m long, no agent radius.
    private static NavMeshData Straight(float length = 40f)
        => NavMeshBuilder.Build([new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, length)], 5f)], new NavMeshBuildSettings(0, 0f, 2f, 4f));

    private static void Carve(NavMeshData mesh, Vector2 centre, Vector2 half, List<int> covered)
        => mesh.Cover(centre, Vector2.UnitX, Vector2.UnitY, half, covered);

    [Fact]
    public void TheMeshLaysCellsAcrossAndAlongTheRoad()
    {
        var mesh = Straight();
        // 5 cells across 10 m, 10 sections along 40 m.
        Assert.Equal(50, mesh.PolygonCount);
        Assert.True(mesh.SamplePosition(new Vector3(4.9f, 0f, 20f), 0.5f, out var inside));
        Assert.Equal(4.9f, inside.Position.X, 3);
        Assert.True(mesh.SamplePosition(new Vector3(6f, 0.3f, 20f), 2f, out var beside));
        Assert.Equal(5f, beside.Position.X, 3);
        Assert.False(mesh.SamplePosition(new Vector3(9f, 0f, 20f), 2f, out _));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 39f)]
    [InlineData(-4f, 1f, 4f, 39f)]
    [InlineData(3f, 39f, -3f, 2f)]
    public void AStraightRoadGivesAStraightPath(float x0, float z0, float x1, float z1)
    {
        var mesh = Straight();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(x1, 0f, z1), path[1]);
    }

    [Fact]
    public void ABendGivesOneCornerOnItsInsideHalfAndAWayNearlyAsShortAsTheTautOne()
    {
        // Along +z for 40 m, then 30 degrees to the left for 40 m. The taut way hugs the inner corner of the bend,
        // 5 m / cos 15 degrees left of it at (-5, 38.66): 37.0 m + 34.86 m = 71.86 m.
        var bend = new Vector3(0f, 0f, 40f);
        var end = bend + new Vector3(-MathF.Sin(MathF.PI / 6f), 0f, MathF.Cos(MathF.PI / 6f)) * 40f;
        var mesh = NavMeshBuilder.Build([new RoadStrip([Vector3.Zero, bend, end], 5f)], new NavMeshBuildSettings(0, 0f, 2f, 4f));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, 2f), new Vector3(-18f, 0f, 71f), path));
        Assert.Equal(3, path.CornerCount);
        Assert.InRange(path[1].X, -5.01f, 0f);
        Assert.InRange(path.Length(), 71.8f, 71.86f * 1.03f);
        for (int i = 1; i < path.CornerCount; i++) Assert.True(mesh.Raycast(path[i - 1], path[i]), $"leg {i} leaves the road");
        Assert.False(mesh.Raycast(new Vector3(0f, 0f, 2f), new Vector3(-18f, 0f, 71f)));
    }

    [Fact]
    public void ACarvedBoxIsWalkedRoundBySides()
    {
        var mesh = Straight();
        var covered = new List<int>();
        // A car-sized box across the middle of the road, leaving the right-hand lane free.
        Carve(mesh, new Vector2(-1f, 20f), new Vector2(3.5f, 2f), covered);
        Assert.NotEmpty(covered);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-1f, 0f, 2f), new Vector3(-1f, 0f, 38f), path));
        Assert.True(path.CornerCount >= 3);
        // Every corner and every point along the way keeps clear of the box (x from -4.5 to 2.5, z from 18 to 22).
        for (int i = 1; i < path.CornerCount; i++)
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                bool inBox = p.X > -4.5f && p.X < 2.5f && p.Z > 18f && p.Z < 22f;
                Assert.False(inBox, $"{p} lies in the carved box");
            }
        Assert.InRange(path.Length(), 36f, 40f);
        // Uncarved, the way is straight again.
        mesh.Uncover(covered);
        Assert.True(mesh.CalculatePath(new Vector3(-1f, 0f, 2f), new Vector3(-1f, 0f, 38f), path));
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void ARoadCarvedFromEdgeToEdgeOrASeparateStripHasNoPath()
    {
        var mesh = Straight();
        var covered = new List<int>();
        Carve(mesh, new Vector2(0f, 20f), new Vector2(6f, 1f), covered);
        var path = new NavMeshPath();
        Assert.False(mesh.CalculatePath(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 38f), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        var apart = NavMeshBuilder.Build(
            [new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 20f)], 3f), new RoadStrip([new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 20f)], 3f)],
            new NavMeshBuildSettings(0, 0f, 2f, 4f));
        Assert.False(apart.CalculatePath(new Vector3(0f, 0f, 5f), new Vector3(50f, 0f, 5f), path));
        // Off the mesh entirely: no path either.
        Assert.False(apart.CalculatePath(new Vector3(25f, 0f, 5f), new Vector3(0f, 0f, 15f), path));
    }

    [Fact]
    public void TheAgentRadiusKeepsTheMeshOffTheRoadEdges()
    {
        var mesh = NavMeshBuilder.Build([new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 40f)], 5f)], new NavMeshBuildSettings(0, 1f, 2f, 4f));
        Assert.True(mesh.SamplePosition(new Vector3(6f, 0f, 20f), 3f, out var hit));
        Assert.Equal(4f, hit.Position.X, 3);
    }
}
