using Platform.Physics;
using Platform.Rendering;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>
/// Puts the debug tools that draw on a driven car onto it, so F3 shows them: the outlines of its colliders,
/// a box probe ahead of its nose (green when something is within 10 m) and a graph of engine speed and road speed.
/// </summary>
public static class VehicleDebugTools
{
    public const string ProbeName = "Debug Probe";
    public const string RpmLabel = "rpm / 1000";
    public const string SpeedLabel = "km/h / 30";

    public static readonly Color RpmColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color SpeedColor = new(0.3f, 0.8f, 1f, 1f);

    // The probe stands this far ahead of the body so it never finds the car itself.
    private const float ProbeGap = 0.3f;

    /// <summary>Adds the tools to the car; the graph samples the two values whenever they change.</summary>
    public static DebugGraph Attach(GameObject car, FloatVariable rpm, FloatVariable speedKmh)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.AddComponent<ColliderBoundsGizmos>();

        var body = car.GetComponent<BoxCollider>();
        var centre = body?.Center ?? new Vector3(0f, 0.6f, 0f);
        var size = body?.Size ?? new Vector3(2f, 1f, 4.5f);
        var probe = new GameObject(ProbeName);
        probe.Transform.SetParent(car.Transform, false);
        probe.Transform.LocalPosition = ProbePosition(centre, size);
        // The cast's cross-section is the probe's scale: the car's width, and short of the ground below.
        probe.Transform.LocalScale = new Vector3(size.X, size.Y * 0.8f, 1f);
        probe.AddComponent<BoxCastTest>();

        var graph = car.AddComponent<DebugGraph>();
        graph.lineMaterial = new Material("Unlit") { Name = "Debug Graph" };
        graph.maxValue = 10f;
        rpm.Changed.Register(v => graph.AddValue(RpmColor, v / 1000f, RpmLabel));
        speedKmh.Changed.Register(v => graph.AddValue(SpeedColor, v / 30f, SpeedLabel));
        return graph;
    }

    /// <summary>Centre of the probe: level with the body's centre, just ahead of its front face.</summary>
    internal static Vector3 ProbePosition(Vector3 bodyCentre, Vector3 bodySize)
        => new(bodyCentre.X, bodyCentre.Y, bodyCentre.Z + bodySize.Z / 2f + ProbeGap);
}
