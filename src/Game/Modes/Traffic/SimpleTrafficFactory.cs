using Quillmar.Vehicles.Traffic;

/// <summary>The test set-up's car factory: lane cars of one plain kind on the simple traffic car.</summary>
public sealed class SimpleTrafficFactory : ITrafficFactory
{
    private readonly TrafficVehicle _asset;

    /// <summary>Cars cloned from the given asset, or from a grey-and-white test car on the lane traffic car.</summary>
    public SimpleTrafficFactory(TrafficVehicle? asset = null)
    {
        _asset = asset ?? new TrafficVehicle
        {
            Name = "Test car",
            _template = LaneTrafficCar.Template,
            _vehicleLayer = 1 << SimpleTrafficCar.VehicleLayer,
            _colors = [new Color(0.85f, 0.85f, 0.85f, 1f), new Color(0.3f, 0.3f, 0.32f, 1f)],
        };
    }

    public ITrafficVehicle CreateVehicle(ITrafficSegment segment, float position, int index, System.Random random)
    {
        var car = Object.Instantiate(_asset);
        car.Initialize(segment, position, index, random);
        return car;
    }
}
