/*
 * Takes a car out of traffic control for the length of a playback: the vehicle found in Awake is
 * stopped and marked persistent at the start, then resumed, unmarked and given a new target at the
 * end, while recording leaves it alone.
 */
namespace Quillmar.Replay.Flow;

/// <summary>Halts a traffic car while a replay plays and sends it on from the nearest waypoint afterwards.</summary>
public sealed class ReplayTrafficVehicle : Behaviour, IReplayEvents
{
    internal ITrafficVehicle? _vehicleComponent;

    protected internal override void Awake()
    {
        _vehicleComponent = GetComponent<ITrafficVehicle>();
        if (_vehicleComponent is null)
        {
            Log.Warning($"{nameof(ReplayTrafficVehicle)} on {Name} requires the traffic package's vehicle component on its scene object.", this);
            Enabled = false;
        }
    }

    public void RecordStarted() { }

    public void RecordEnded() { }

    public void ReplayStarted()
    {
        if (_vehicleComponent is not { } car) return;
        car.Traffic.StopDriving(car);
        car.Persist = true;
    }

    public void ReplayEnded()
    {
        if (_vehicleComponent is not { } car) return;
        var traffic = car.Traffic;
        traffic.ResumeDriving(car);
        car.Persist = false;
        // Playback can leave the car away from its old target, so the search starts at its front
        // axle; -1 skips the retargeting.
        int waypoint = traffic.GetNearestWaypoint(car.FrontAxlePosition);
        if (waypoint >= 0) traffic.SetNextWaypoint(car.CarIndex, waypoint);
    }
}
