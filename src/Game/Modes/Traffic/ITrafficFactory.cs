/// <summary>Makes the cars of a lane.</summary>
public interface ITrafficFactory
{
    /// <summary>A new car on the lane at the distance and list index given, its random choices drawn from the generator.</summary>
    ITrafficVehicle CreateVehicle(ITrafficSegment segment, float position, int index, System.Random random);
}
