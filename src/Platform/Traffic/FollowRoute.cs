using Platform.Core;

namespace Platform.Traffic;

/// <summary>
/// The default driving behaviour: steer for the next waypoint (or the movement target), cruise at the car type's
/// speed, slow for the bend ahead and behind a slower car, stop where the route ends.
/// </summary>
public sealed class FollowRoute : DrivingBehaviour
{
    /// <summary>A waypoint counts as reached this close to the front axle, m.</summary>
    public const float ReachDistance = 4f;

    /// <summary>How far ahead a car looks for the one it follows, m.</summary>
    public const float LookAhead = 35f;

    /// <summary>The gap kept to the car ahead when stopped, m (nose to centre).</summary>
    public const float StandingGap = 7f;

    /// <summary>Speed allowed per metre of gap beyond the standing gap, m/s.</summary>
    public const float SpeedPerMetre = 0.6f;

    public override bool StartsActive => true;

    public override BehaviourResult Execute()
    {
        var traffic = RoadTraffic.Instance;
        var car = Car;
        if (traffic is null) return new BehaviourResult(1, 0f, 1f, 0f);
        var graph = traffic.Graph;
        var front = car.FrontAxle;
        var forward = car.Transform.Forward;
        Vector3 target;
        float limit = car.MaxSpeed / 3.6f;
        if (car.MovementTarget is { } movement) target = movement;
        else
        {
            traffic.AdvanceRoute(car, front, forward);
            int wp = car.CurrentWaypoint;
            if (wp < 0) return new BehaviourResult(1, 0f, 1f, 0f);
            target = graph[wp].Position;
            limit *= CurveFactor(graph, car, wp);
            // The last waypoint of a route: roll up to it and stop.
            if (graph[wp].Neighbours.Length == 0)
                limit = MathF.Min(limit, MathF.Max(0f, Vector3.Distance(front, target) - ReachDistance) * SpeedPerMetre);
        }
        float gap = traffic.GapAhead(car, LookAhead);
        if (gap < float.PositiveInfinity) limit = MathF.Min(limit, MathF.Max(0f, gap - StandingGap) * SpeedPerMetre);
        float steer = Steer(car, target);
        return new BehaviourResult(1, steer, 0f, limit);
    }

    /// <summary>Steering share towards a point: the signed angle about the car's up axis over full lock.</summary>
    public static float Steer(RoadTrafficCar car, Vector3 target)
    {
        var t = car.Transform;
        var to = target - car.FrontAxle;
        var local = new Vector2(Vector3.Dot(to, t.Right), Vector3.Dot(to, t.Forward));
        if (local.LengthSquared() < 1e-6f) return 0f;
        float angle = MathF.Atan2(local.X, local.Y) * (180f / MathF.PI);
        return Math.Clamp(angle / car.MaxSteerAngle, -1f, 1f);
    }

    /// <summary>1 on a straight, down to 0.35 for a right-angle bend at the waypoint ahead.</summary>
    public static float CurveFactor(WaypointGraph graph, RoadTrafficCar car, int waypoint)
    {
        var w = graph[waypoint];
        if (w.Neighbours.Length == 0) return 1f;
        var next = graph[w.Neighbours[0]].Position;
        var into = w.Position - car.Transform.Position;
        var outOf = next - w.Position;
        into.Y = outOf.Y = 0f;
        if (into.LengthSquared() < 1e-4f || outOf.LengthSquared() < 1e-4f) return 1f;
        float cos = Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(outOf));
        float bend = MathF.Acos(Math.Clamp(cos, -1f, 1f)) / (MathF.PI / 2f);
        return 1f - 0.65f * Math.Clamp(bend, 0f, 1f);
    }
}
