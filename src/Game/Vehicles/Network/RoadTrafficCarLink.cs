using Platform.Traffic;

namespace Quillmar.Vehicles.Network;

/// <summary>Joins a road-traffic package car to its network copy: the server reads the package's result, a client hands the package the server's.</summary>
public sealed class RoadTrafficCarLink : Behaviour, IFlowTrafficVehicle
{
    private RoadTrafficCar? _car;

    private RoadTrafficCar? Car => _car ??= GetComponent<RoadTrafficCar>();

    public (float steerPercent, float brakePercent, float maxAllowedSpeed) CurrentDriving =>
        Car is { } car ? (car.LastResult.SteerPercent, car.LastResult.BrakePercent, car.LastResult.MaxAllowedSpeed) : default;

    public void DriveBy(Func<(float steerPercent, float brakePercent, float maxAllowedSpeed)> result)
    {
        if (Car is not { } car || RoadTraffic.Instance is not { } traffic)
        {
            Log.Warning("A networked traffic car without its road-traffic car or package drives by itself.", this);
            return;
        }
        // The server decides where this car goes: the package must neither remove it nor route it.
        car.Persist = true;
        var source = GetComponent<NetworkFlowTraffic>();
        traffic.SetBehaviours(car, new NetworkFlowTraffic.NetworkClientBehavioursList { _source = source });
        traffic.StartBehaviour<NetworkFlowTraffic.NetworkClientVehicleBehaviour>(car);
    }
}
