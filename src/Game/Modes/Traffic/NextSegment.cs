/// <summary>A link to a lane: which lane, and the distance along the fed lane where a car comes in.</summary>
public struct NextSegment
{
    public ITrafficSegment? Segment;

    /// <summary>Metres along the fed lane.</summary>
    public float Position;

    public NextSegment(ITrafficSegment? segment, float position)
    {
        Segment = segment;
        Position = position;
    }
}
