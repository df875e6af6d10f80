using Platform.Traffic;

/// <summary>A switch a scene can bind to stop and resume the package's driving of this car.</summary>
public sealed class VehicleDrivingState : Behaviour
{
    public void DisableVehicleDriving()
    {
        if (GameObject.GetComponent<RoadTrafficCar>() is { } car) RoadTraffic.StopDriving(car);
    }

    public void EnableVehicleDriving()
    {
        if (GameObject.GetComponent<RoadTrafficCar>() is { } car) RoadTraffic.ResumeDriving(car);
    }
}
