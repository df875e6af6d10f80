using Platform.Splines;

/// <summary>
/// One lane per spline of a container (copied into world space), joined where the container links knots:
/// lane ends feed the lane whose knot in the group is not its last, at that knot's distance along it.
/// </summary>
public sealed class SplineSegmentsFactory : SegmentsFactory
{
    internal SplineContainer? _splineContainer;
    internal ITrafficFactory? _trafficFactory;
    internal float _spawnChance = 0.1f;

    public override ITrafficSegment[] GetSegments(System.Random random)
    {
        var container = _splineContainer ?? throw new InvalidOperationException($"{GameObject.Name}: the lane splines' container is not set.");
        var factory = _trafficFactory ?? throw new InvalidOperationException($"{GameObject.Name}: the car factory is not set.");
        var lanes = new SplineSegment[container.Splines.Count];
        for (int i = 0; i < lanes.Length; i++)
            lanes[i] = new SplineSegment(container.GetWorldSpline(i), _spawnChance, factory, random);

        var links = container.KnotLinks;
        for (int g = 0; g < links.Count; g++)
        {
            var group = links[g];
            var entry = EntryOf(group, container);
            var entryLane = lanes[entry.Spline];
            var knot = container.Splines[entry.Spline][entry.Knot].Position;
            float at = entryLane.UnsamplePosition(container.Transform.TransformPoint(knot));
            foreach (var member in group)
            {
                if (member == entry || !IsLastKnot(member, container)) continue;
                entryLane.PreviousSegment = new NextSegment(lanes[member.Spline], at);
                lanes[member.Spline].NextSegment = new NextSegment(entryLane, at);
            }
        }
        return lanes;
    }

    /// <summary>The first member that is not the end of its spline; else the first knot of the first spline.</summary>
    internal static SplineKnotIndex EntryOf(IReadOnlyList<SplineKnotIndex> group, SplineContainer container)
    {
        foreach (var member in group)
            if (!IsLastKnot(member, container)) return member;
        return new SplineKnotIndex(0, 0);
    }

    private static bool IsLastKnot(SplineKnotIndex knot, SplineContainer container) => knot.Knot == container.Splines[knot.Spline].Count - 1;
}
