/// <summary>Where a lane car is: its lane, its distance from the lane's start and its place in the lane's list.</summary>
public sealed class VehicleSegmentInfo
{
    public ITrafficSegment Segment;

    /// <summary>Metres from the lane's start.</summary>
    public float Position;

    /// <summary>Place in the lane's car list, which runs from the lane's start to its end.</summary>
    public int Index;

    public VehicleSegmentInfo(ITrafficSegment segment, float position, int index)
    {
        Segment = segment;
        Position = position;
        Index = index;
    }
}
