/*
 * Puts road surfaces, walking agents and carving obstacles into one stepped world and checks how
 * they act on one another. Surface() lays a straight road along +z and Box() drops an obstacle on
 * it; the tests then move, disable or warp things and query the mesh directly or through the
 * agent. Moves of an obstacle are followed by a world step before the mesh is queried, while
 * switching a component off is checked at once on the mesh.
 */
using Platform.Core;
using Platform.Navigation;
using Platform.Testing;

namespace Platform.Tests.NavMeshes;

/// <summary>Surfaces, agents and carving obstacles in a running world.</summary>
public sealed class NavMeshComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with its own world
    /// and Dispose ends it afterwards. NavMesh itself is reached statically, and the first test
    /// counts its meshes.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The road runs 100 m from the origin and reaches 5 m to either side, so x from -5 to 5 is
    /// ground before any agent radius is taken off. Agent type, cell width and road are set inside
    /// the Build callback, together with adding the component.
    /// </summary>
    private NavMeshSurface Surface(int agentType = 0) => _world.Build(() =>
    {
        var surface = new GameObject("Road").AddComponent<NavMeshSurface>();
        surface._agentTypeID = agentType;
        surface._cellWidth = 2f;
        surface.AddRoad(new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 100f)], 5f));
        return surface;
    });

    /// <summary>
    /// The footprint is 4 m across the road and 2 m along it: a box at z = 50 spans z 49 to 51 and
    /// x -2 to 2. The moving flag is the inverse of CarveOnlyStationary.
    /// </summary>
    private NavMeshObstacle Box(Vector3 at, bool moving)
    {
        var obstacle = _world.Build(() =>
        {
            var go = new GameObject("Box");
            go.Transform.Position = at;
            var o = go.AddComponent<NavMeshObstacle>();
            o.Size = new Vector3(4f, 1f, 2f);
            o.CarveOnlyStationary = !moving;
            o.Carving = true;
            return o;
        });
        return obstacle;
    }

    [Fact]
    public void ASurfaceIsPartOfTheNavigationWhileEnabledForItsAgentTypeOnly()
    {
        var surface = Surface(agentType: 3);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 95f), 3, NavMesh.AllAreas, path));
        // Same ends and same mesh; only the agent type differs, so this failure comes from the
        // type filter and not from the ground.
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 95f), 0, NavMesh.AllAreas, path));
        surface.Enabled = false;
        Assert.Empty(NavMesh.Meshes);
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 95f), 3, NavMesh.AllAreas, path));
        surface.Enabled = true;
        Assert.Single(NavMesh.Meshes);
    }

    [Fact]
    public void AnObstacleOutBeforeTheSurfaceCarvesItAndAMovingOneCarvesWhereItIsNow()
    {
        // The obstacle exists before there is any mesh to carve, so its hole has to be cut when
        // the surface arrives.
        var box = Box(new Vector3(0f, 0f, 50f), moving: true);
        var surface = Surface();
        int covered = box.CoveredPolygons;
        Assert.True(covered > 0);
        var mesh = surface.Data!;
        // The hole reaches at least 1 m along z from its middle, so a search radius of 0.2 m finds
        // no ground there.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 50f), 0.2f, out _));
        box.Transform.Position = new Vector3(0f, 0f, 70f);
        _world.Step();
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 50f), 0.2f, out _));
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 70f), 0.2f, out _));
        // An equal count after the move shows that the old polygons were given back and not added
        // to.
        Assert.Equal(covered, box.CoveredPolygons);
        // Off, it leaves no hole.
        box.Enabled = false;
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 70f), 0.2f, out _));
        Assert.Equal(0, box.CoveredPolygons);
    }

    [Fact]
    public void AStationaryCarverKeepsItsFirstHoleWhenMoved()
    {
        var surface = Surface();
        var box = Box(new Vector3(0f, 0f, 50f), moving: false);
        // The hole was cut at z = 50 when the box was built. With CarveOnlyStationary set, the
        // move and the step leave that hole where it is.
        box.Transform.Position = new Vector3(0f, 0f, 70f);
        _world.Step();
        Assert.False(surface.Data!.SamplePosition(new Vector3(0f, 0f, 50f), 0.2f, out _));
    }

    [Fact]
    public void AnAgentWalksItsPathAndPlansAgainRoundAHoleThatOpensAhead()
    {
        Surface();
        var agent = _world.Build(() =>
        {
            var go = new GameObject("Agent");
            // At x = 50 the agent stands 45 m outside the road's edge, so it starts off the mesh
            // and cannot plan even though the destination is on the road.
            go.Transform.Position = new Vector3(50f, 0f, 0f);
            return go.AddComponent<NavMeshAgent>();
        });
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, 90f)));
        Assert.True(agent.Warp(new Vector3(1f, 0.5f, 5f)));
        Assert.True(agent.IsOnNavMesh);
        // Warp puts the agent on the mesh surface: the height of 0.5 asked for becomes 0.
        Assert.Equal(new Vector3(1f, 0f, 5f), agent.Position);
        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 90f)));
        // Two corners are just the start and the end, a straight line with no turn.
        Assert.Equal(2, agent.Path.CornerCount);
        agent.Speed = 10f;
        _world.Run(1f);
        // From z = 5, one second at 10 m/s gives z = 15, compared to one decimal place.
        Assert.Equal(15f, agent.Position.Z, 1);
        // A box lands across the way: the agent goes round it.
        Box(new Vector3(1f, 0f, 40f), moving: true);
        _world.Step();
        Assert.True(agent.Path.CornerCount > 2);
        float widest = 0f;
        // The bound of 400 steps ends the loop if the agent gets stuck, and the assertion on z
        // then fails instead of the test hanging.
        for (int i = 0; i < 400 && agent.RemainingDistance > 0.01f; i++)
        {
            _world.Step();
            // Only positions beside the box count, z between 39 and 41. Its sides lie 2 m from x =
            // 1, so the 2.5 m asked for below means half a metre of clearance.
            if (MathF.Abs(agent.Position.Z - 40f) < 1f) widest = MathF.Max(widest, MathF.Abs(agent.Position.X - 1f));
        }
        Assert.Equal(90f, agent.Position.Z, 2);
        Assert.True(widest >= 2.5f, $"passed the box only {widest} m off its middle");
        // Stopped, it holds still.
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        // The new destination gives the agent somewhere to go, so holding still is the work of
        // IsStopped and not of a finished path.
        agent.IsStopped = true;
        var at = agent.Position;
        _world.Run(0.5f);
        Assert.Equal(at, agent.Position);
    }

    [Fact]
    public void AnAgentWhoseGroundIsCarvedAwayOrRemovedIsOffTheMesh()
    {
        var surface = Surface();
        var agent = _world.Build(() => new GameObject("Agent").AddComponent<NavMeshAgent>());
        Assert.True(agent.Warp(new Vector3(0f, 0f, 50f)));
        Box(new Vector3(0f, 0f, 50f), moving: true);
        _world.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.True(agent.Warp(new Vector3(0f, 0f, 50f)));
        // The warp succeeds by landing on ground near the hole; z = 50 itself is carved, so the
        // agent must end up at another z.
        Assert.NotEqual(50f, agent.Position.Z);
        surface.Enabled = false;
        _world.Step();
        Assert.False(agent.IsOnNavMesh);
    }
}
