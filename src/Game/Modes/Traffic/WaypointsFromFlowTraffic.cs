/*
 * Asks the traffic package for a path between two transforms as waypoint indices, turns each into
 * its position and leaves the array with the waypoint manager.
 */
using Platform.Traffic;

/// <summary>A tool that fills the race waypoint grid with the package's car path between two points.</summary>
public sealed class WaypointsFromFlowTraffic : Behaviour
{
    internal WaypointManager? _waypointManager;
    internal Transform? _from;
    internal Transform? _to;

    public void Generate()
    {
        if (_waypointManager is null)
        {
            Log.Error("WaypointManager is not assigned.");
            return;
        }
        if (_from is null || _to is null)
        {
            Log.Error("From or To transforms are not assigned.");
            return;
        }
        // Without a running traffic instance the manager's waypoints stay untouched.
        if (RoadTraffic.Instance is not { } traffic) return;
        var path = new List<int>();
        traffic.GetPath(_from.Position, _to.Position, 0, path);
        var points = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++) points[i] = traffic.GetWaypoint(path[i]).Position;
        // The setter only stores the array; the manager builds its grid from it in Awake.
        _waypointManager.Waypoints = points;
    }
}
