/// <summary>A test set-up: two parallel straight lanes of 1 km, 4 m apart, each with its own car factory.</summary>
public sealed class SimpleSegmentsFactory : SegmentsFactory
{
    internal float _spawnChance = 0.1f;

    public override ITrafficSegment[] GetSegments(System.Random random) =>
    [
        new SimpleSegment(Vector3.Zero, new Vector3(0f, 0f, 1000f), _spawnChance, new SimpleTrafficFactory(), random),
        new SimpleSegment(new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 1000f), _spawnChance, new SimpleTrafficFactory(), random),
    ];
}
