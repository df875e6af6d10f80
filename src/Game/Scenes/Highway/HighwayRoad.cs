using Platform.Splines;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Scenes;

/// <summary>
/// The highway's layout: a winding loop of dual carriageway (about 5 km), one source spline per direction,
/// each exploded into three lanes cut into linked pieces for the traffic, and an on-ramp whose lane merges
/// into the outer lane through a knot-link group.
/// </summary>
public static class HighwayRoad
{
    public const float LaneWidth = 3.25f;
    public const int LanesPerDirection = 3;
    public const float MedianHalfWidth = 1.5f;
    /// <summary>Wide enough on the right for a stopped car clear of the outer lane's traffic.</summary>
    public const float ShoulderWidth = 2.5f;

    /// <summary>Where a stopped car stands on the hard shoulder, from the carriageway's middle.</summary>
    public const float ShoulderSpot = LaneWidth * LanesPerDirection / 2f + 1.25f;
    public const float KnotsPerMetre = 0.1f;

    /// <summary>Knots per lane piece (about 300 m), so only the pieces near a spectator carry cars.</summary>
    public const int KnotsPerPiece = 30;

    /// <summary>The lane piece (by knot of the outer lane) where the on-ramp comes in.</summary>
    public const int RampMergePiece = 1;

    /// <summary>From the road's centre line to the middle of either carriageway.</summary>
    public const float CarriagewayOffset = MedianHalfWidth + LaneWidth * LanesPerDirection / 2f;

    /// <summary>Half the paved width of one carriageway, shoulders included.</summary>
    public const float CarriagewayHalfWidth = LaneWidth * LanesPerDirection / 2f + ShoulderWidth;

    // The centre line's points on the ground (x, z), run anticlockwise seen from above.
    private static readonly Vector2[] s_loop =
    [
        new(0f, 0f), new(0f, 400f), new(60f, 800f), new(0f, 1200f), new(-150f, 1500f), new(-450f, 1620f),
        new(-750f, 1500f), new(-900f, 1200f), new(-850f, 800f), new(-950f, 400f), new(-900f, 0f),
        new(-750f, -300f), new(-450f, -420f), new(-150f, -300f),
    ];

    /// <summary>The road's centre line, a closed spline on the ground.</summary>
    public static Spline CentreLine()
    {
        var spline = new Spline();
        foreach (var p in s_loop) spline.Add(new Vector3(p.X, 0f, p.Y));
        spline.Closed = true;
        return spline;
    }

    /// <summary>One source spline per direction: the middle of each carriageway in its direction of travel.</summary>
    public static Spline[] Sources(Spline centre)
    {
        var back = new Spline();
        for (int i = s_loop.Length - 1; i >= 0; i--) back.Add(new Vector3(s_loop[i].X, 0f, s_loop[i].Y));
        back.Closed = true;
        return [SplineLanes.Offset(centre, CarriagewayOffset, KnotsPerMetre), SplineLanes.Offset(back, CarriagewayOffset, KnotsPerMetre)];
    }

    /// <summary>Lane offsets from a carriageway's middle, left to right.</summary>
    public static float LaneOffset(int lane) => LaneWidth * lane - LaneWidth * 0.5f * (LanesPerDirection - 1);

    /// <summary>
    /// Fills the container with the traffic lanes of both directions and the ramp; the container should stand
    /// at the cars' ride height. Returns the ramp's two pieces' spline indices (feeder, merging).
    /// </summary>
    public static (int feeder, int merging) BuildLanes(SplineContainer lanes, Spline[] sources)
    {
        while (lanes.Splines.Count > 0) lanes.RemoveSplineAt(0);
        int outer = -1;
        SplineKnotIndex mergeEntry = default, mainFeeder = default;
        for (int s = 0; s < sources.Length; s++)
            for (int i = 0; i < LanesPerDirection; i++)
            {
                int first = lanes.Splines.Count;
                lanes.AddSpline(SplineLanes.Offset(sources[s], LaneOffset(i), KnotsPerMetre));
                // Open the loop at its first knot (linked back to its copy at the end), then cut it into pieces.
                lanes.SplitSplineOnKnot(new SplineKnotIndex(first, 0));
                int piece = first, n = 0;
                while (lanes.Splines[piece].Count > KnotsPerPiece * 3 / 2)
                {
                    int next = lanes.SplitSplineOnKnot(new SplineKnotIndex(piece, KnotsPerPiece));
                    if (s == 0 && i == LanesPerDirection - 1 && n == RampMergePiece - 1)
                    {
                        outer = next;
                        mainFeeder = new SplineKnotIndex(piece, KnotsPerPiece);
                        mergeEntry = new SplineKnotIndex(next, 0);
                    }
                    piece = next;
                    n++;
                }
            }
        return AddRamp(lanes, outer, mergeEntry, mainFeeder);
    }

    private static (int, int) AddRamp(SplineContainer lanes, int outer, SplineKnotIndex entry, SplineKnotIndex mainFeeder)
    {
        var at = lanes.Splines[outer][0].Position;
        lanes.Splines[outer].Evaluate(0.02f, out _, out var tangent, out var up);
        var ahead = Vector3.Normalize(tangent);
        var right = SplineLanes.Side(up, tangent);
        var ramp = new Spline();
        ramp.Add(at - ahead * 330f + right * 45f);
        ramp.Add(at - ahead * 230f + right * 32f);
        ramp.Add(at - ahead * 140f + right * 14f);
        ramp.Add(at - ahead * 60f + right * 3.2f);
        ramp.Add(at - ahead * 25f + right * 0.6f);
        ramp.Add(at);
        int feeder = lanes.Splines.Count;
        lanes.AddSpline(ramp);
        int merging = lanes.SplitSplineOnKnot(new SplineKnotIndex(feeder, 2));
        // The ramp's end joins the group at the merge; the main lane's end is linked again after it, so it
        // stays the lane that feeds the merge piece (the last feeder of a group is the one kept).
        lanes.UnlinkKnot(mainFeeder);
        lanes.LinkKnots(new SplineKnotIndex(merging, lanes.Splines[merging].Count - 1), entry);
        lanes.LinkKnots(mainFeeder, entry);
        return (feeder, merging);
    }
}
