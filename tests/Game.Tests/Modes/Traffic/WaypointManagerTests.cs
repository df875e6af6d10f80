/*
 * Covers three pieces that connect the game to the road-traffic package: the grid that finds the
 * closest race waypoint, the tool that copies a path from the traffic graph into that grid, and
 * the spectators that supply the traffic's camera list. Each test builds its objects in its own
 * TestWorld and reads back results, errors or warnings from it. Components that read their fields
 * on activation are configured while their object is inactive.
 */
using Platform.Testing;
using Platform.Traffic;

namespace Game.Tests.Modes.Traffic;

/// <summary>The race waypoint grid, the tool that fills it, and the spectators handed to the road-traffic package.</summary>
public sealed class WaypointManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object stays inactive until the points are assigned, because the manager takes them in
    /// when it wakes. Activating it first would leave the grid without waypoints.
    /// </summary>
    private WaypointManager Grid(params Vector3[] points) => _world.Build(() =>
    {
        var go = new GameObject("Waypoints");
        go.SetActive(false);
        var manager = go.AddComponent<WaypointManager>();
        manager.Waypoints = points;
        go.SetActive(true);
        return manager;
    });

    [Fact]
    public void AWaypointOnACellBorderBelongsToTheCellAboveIt()
    {
        // Cells come from rounding down, not towards zero: 100 / 100 is cell 1, while -0.1 / 100
        // falls in cell -1 and not 0.
        Assert.Equal((1, 0), WaypointManager.Cell(new Vector3(100f, 0f, 0f), 100f));
        Assert.Equal((0, -1), WaypointManager.Cell(new Vector3(99.9f, 0f, -0.1f), 100f));
    }

    [Fact]
    public void TheNearestWaypointIsSearchedInTheNineCellsRoundThePositionOnly()
    {
        var grid = Grid(new Vector3(10f, 0f, 10f), new Vector3(150f, 0f, 20f), new Vector3(420f, 0f, 0f));
        Assert.Same(grid, WaypointManager.Singleton);
        // The array is released once its points have been sorted into cells, so lookups no longer
        // depend on it.
        Assert.Null(grid.Waypoints);
        Assert.Equal(1, grid.GetClosestWaypoint(new Vector3(130f, 0f, 10f)));
        Assert.Equal(0, grid.GetClosestWaypoint(new Vector3(-50f, 0f, 0f)));
        // From x = 250 the cells searched are 1..3: the waypoint at 420 (cell 4) lies beyond, though it is only 170 m off.
        Assert.Equal(1, grid.GetClosestWaypoint(new Vector3(250f, 0f, 0f)));
        // The position is (290, 0, 300), in cell (2, 3). The search covers rows 2 to 4 while all
        // three waypoints lie in row 0, so the answer is -1.
        Assert.Equal(-1, grid.GetClosestWaypoint(new Vector3(290f, 0f, 0f) + new Vector3(0f, 0f, 300f)));
    }

    [Fact]
    public void TheToolFillsTheGridWithThePackagesPathAndSaysWhatIsMissing()
    {
        var (tool, manager) = _world.Build(() =>
        {
            var graph = new WaypointGraph();
            graph.AddLane([Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 30f)], closed: false);
            new GameObject("Traffic").AddComponent<RoadTraffic>()._graph = graph;
            var t = new GameObject("Tool").AddComponent<WaypointsFromFlowTraffic>();
            return (t, new GameObject("Grid").AddComponent<WaypointManager>());
        });
        // Missing references are reported one at a time, the manager first. The test therefore
        // fills them in step by step and calls Generate again after each.
        tool.Generate();
        Assert.Contains("WaypointManager is not assigned.", _world.Errors);
        tool._waypointManager = manager;
        tool.Generate();
        Assert.Contains("From or To transforms are not assigned.", _world.Errors);
        tool._from = new GameObject("From").Transform;
        tool._to = new GameObject("To").Transform;
        // Neither end lies on a waypoint. (1, 0, 9) snaps to the one at 10 m and 29 m snaps to 30,
        // so the path holds both ends and the one between, and leaves out the waypoint at 0.
        tool._from.Position = new Vector3(1f, 0f, 9f);
        tool._to.Position = new Vector3(0f, 0f, 29f);
        tool.Generate();
        Assert.Equal([new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 30f)], manager.Waypoints!);
    }

    [Fact]
    public void SpectatorsAreHandedToThePackageAndTheFallbackStandsInWhenNoneAreLeft()
    {
        var traffic = _world.Build(() => new GameObject("Traffic").AddComponent<RoadTraffic>());
        _world.Step();
        var fallback = _world.Build(() =>
        {
            var go = new GameObject("Fallback");
            go.SetActive(false);
            // The flag must be set before activation, since that is when the spectator registers
            // as an ordinary one or as the fallback.
            go.AddComponent<FlowTrafficSpectator>()._fallbackOnly = true;
            go.SetActive(true);
            return go.GetComponent<FlowTrafficSpectator>()!;
        });
        Assert.Equal([fallback.Target!], traffic.Cameras);
        var camera = _world.Build(() => new GameObject("Camera").AddComponent<FlowTrafficSpectator>());
        // The default offset puts the spectator 1 m above the object.
        Assert.NotSame(camera.Transform, camera.Target);
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.Target!.Position);
        // The ordinary spectator takes the fallback's place in the list instead of joining it.
        // Disabling it below brings the fallback back.
        Assert.Equal([camera.Target], traffic.Cameras);
        camera.Enabled = false;
        Assert.Equal([fallback.Target!], traffic.Cameras);
        _world.Build(() =>
        {
            var go = new GameObject("Second Fallback");
            go.SetActive(false);
            go.AddComponent<FlowTrafficSpectator>()._fallbackOnly = true;
            go.SetActive(true);
            return go;
        });
        Assert.Contains("There can only be one fallback spectator. The previous one will be replaced.", _world.Warnings);
    }
}
