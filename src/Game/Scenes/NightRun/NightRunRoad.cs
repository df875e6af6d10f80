using Platform.Navigation;
using Platform.Splines;
using Platform.Traffic;

namespace Quillmar.Scenes;

/// <summary>The Night Run's road: a closed loop of about 3.3 km, two lanes each way, sampled into traffic waypoints and a navigation strip.</summary>
public static class NightRunRoad
{
    public const float LaneWidth = 3.5f;
    public const float HalfWidth = 7.5f;
    public const float WaypointSpacing = 10f;

    private static readonly Vector2[] s_loop =
    [
        new(0f, 0f), new(0f, 480f), new(145f, 745f), new(480f, 840f), new(840f, 745f),
        new(985f, 480f), new(935f, 180f), new(720f, 0f), new(480f, -145f), new(180f, -145f),
    ];

    /// <summary>The centre line, a closed spline on the ground.</summary>
    public static Spline CentreLine()
    {
        var spline = new Spline();
        foreach (var p in s_loop) spline.Add(new Vector3(p.X, 0f, p.Y));
        spline.Closed = true;
        return spline;
    }

    /// <summary>Points along the centre line about step metres apart, with the direction of travel and the right-hand side at each.</summary>
    public static (Vector3 point, Vector3 forward, Vector3 right)[] Sample(Spline centre, float step)
    {
        float length = centre.GetLength();
        int n = Math.Max(3, (int)MathF.Round(length / step));
        var samples = new (Vector3, Vector3, Vector3)[n];
        for (int i = 0; i < n; i++)
        {
            centre.Evaluate(i / (float)n, out var p, out var tangent, out var up);
            var forward = Vector3.Normalize(new Vector3(tangent.X, 0f, tangent.Z));
            samples[i] = (p, forward, SplineLanes.Side(Vector3.UnitY, forward));
        }
        return samples;
    }

    /// <summary>Lane centres: lanes 0 and 1 drive along the line on its right, 2 and 3 against it on the other side.</summary>
    public static float LaneOffset(int lane) => lane switch
    {
        0 => LaneWidth * 0.5f,
        1 => LaneWidth * 1.5f,
        2 => -LaneWidth * 0.5f,
        _ => -LaneWidth * 1.5f,
    };

    /// <summary>The four lanes as waypoint loops at the given height, each in its direction of travel.</summary>
    public static WaypointGraph Waypoints(Spline centre, float height)
    {
        var samples = Sample(centre, WaypointSpacing);
        var graph = new WaypointGraph();
        for (int lane = 0; lane < 4; lane++)
        {
            var points = new List<Vector3>(samples.Length);
            foreach (var (p, _, right) in samples) points.Add(p + right * LaneOffset(lane) + new Vector3(0f, height, 0f));
            if (lane >= 2) points.Reverse();
            graph.AddLane(points, closed: true);
        }
        return graph;
    }

    /// <summary>The whole road as one navigation strip.</summary>
    public static RoadStrip Strip(Spline centre)
    {
        var samples = Sample(centre, 4f);
        var points = new Vector3[samples.Length];
        for (int i = 0; i < samples.Length; i++) points[i] = samples[i].point;
        return new RoadStrip(points, HalfWidth, closed: true);
    }
}
