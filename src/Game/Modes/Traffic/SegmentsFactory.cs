/// <summary>Builds a scene's lanes once, when the traffic manager starts.</summary>
public abstract class SegmentsFactory : Behaviour
{
    public abstract ITrafficSegment[] GetSegments(System.Random random);
}
