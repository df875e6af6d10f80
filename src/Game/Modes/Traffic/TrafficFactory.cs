/// <summary>A scene's car factory: clones one of its car assets, drawn from the lane generator.</summary>
public sealed class TrafficFactory : Behaviour, ITrafficFactory
{
    internal TrafficVehicle[] _templates = [];

    public ITrafficVehicle CreateVehicle(ITrafficSegment segment, float position, int index, System.Random random)
    {
        var car = Object.Instantiate(_templates[random.Next(_templates.Length)]);
        car.Initialize(segment, position, index, random);
        return car;
    }
}
