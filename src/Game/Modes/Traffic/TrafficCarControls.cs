using Platform.Traffic;
using Quillmar.Vehicles;

/// <summary>Hands the road-traffic package's pedals and wheel to a simple traffic car.</summary>
public sealed class TrafficCarControls : Behaviour, ITrafficCarControls
{
    private SimpleVehicle? _vehicle;

    protected internal override void Awake() => _vehicle = GameObject.GetComponent<SimpleVehicle>();

    public void Drive(float steer, float throttle, float brake)
    {
        if (_vehicle is null) return;
        _vehicle.Steering = steer;
        _vehicle.Throttle = throttle;
        if (_vehicle.Brake != brake) _vehicle.Brake = brake;
    }
}
