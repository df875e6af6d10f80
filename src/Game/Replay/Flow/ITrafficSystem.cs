namespace Quillmar.Replay.Flow;

/// <summary>What the replay needs of the road-traffic package: halting and resuming a car and sending it on along the waypoints.</summary>
public interface ITrafficSystem
{
    void StopDriving(ITrafficVehicle car);

    void ResumeDriving(ITrafficVehicle car);

    /// <summary>Index of the waypoint nearest to a world position, or -1 when there are none.</summary>
    int GetNearestWaypoint(Vector3 position);

    /// <summary>Makes a waypoint the car's next target and clears the path it had queued.</summary>
    void SetNextWaypoint(int carIndex, int waypointIndex);
}
