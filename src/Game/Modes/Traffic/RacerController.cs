using Platform.Traffic;

/// <summary>Marks a package car as a racer and keeps its package component at hand.</summary>
public sealed class RacerController : Behaviour
{
    internal RoadTrafficCar? _vehicleComponent;

    public RoadTrafficCar? VehicleComponent => _vehicleComponent;

    protected internal override void Awake() => _vehicleComponent = GameObject.GetComponent<RoadTrafficCar>();
}
