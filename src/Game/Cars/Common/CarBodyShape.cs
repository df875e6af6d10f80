namespace Quillmar.Vehicles.Cars;

/// <summary>
/// The shape of a car body, in the car's own frame (origin on the ground midway between the axles, +Z forward):
/// the side line of the lower body from tail to nose, the roof line of the cabin, and where wheels and lamps sit.
/// </summary>
public sealed record CarBodyShape
{
    public float Width { get; init; } = 1.8f;
    /// <summary>The lower body's top line from the tail (first) to the nose (last): (z, height).</summary>
    public (float z, float y)[] Profile { get; init; } = [(-2.1f, 0.6f), (-2.05f, 0.9f), (2.05f, 0.85f), (2.1f, 0.6f)];
    /// <summary>The cabin's roof line from the rear window's foot to the windscreen's foot: (z, height).</summary>
    public (float z, float y)[] Roof { get; init; } = [(-1.4f, 0.95f), (-0.9f, 1.38f), (0.5f, 1.4f), (1.1f, 0.92f)];
    public float SillHeight { get; init; } = 0.22f;
    /// <summary>The edge between side and top, rounded off by this much.</summary>
    public float Bevel { get; init; } = 0.08f;
    /// <summary>Roof width over the cabin's base width (the sides lean in).</summary>
    public float RoofWidthShare { get; init; } = 0.82f;
    public float FrontAxleZ { get; init; } = 1.35f;
    public float RearAxleZ { get; init; } = -1.35f;
    public float FrontWheelRadius { get; init; } = 0.34f;
    public float RearWheelRadius { get; init; } = 0.34f;
    /// <summary>Centre of the B pillar along the cabin; a painted band between the side windows.</summary>
    public float PillarZ { get; init; } = -0.1f;
    /// <summary>Headlamp and tail lamp: distance of each lamp's centre from the middle, width and height.</summary>
    public (float x, float width, float height) Headlamps { get; init; } = (0.6f, 0.38f, 0.12f);
    public (float x, float width, float height) TailLamps { get; init; } = (0.62f, 0.34f, 0.12f);

    public float Length => Profile[^1].z - Profile[0].z;
    public float FrontZ => Profile[^1].z;
    public float RearZ => Profile[0].z;

    /// <summary>Height of the lower body's top at z (linear between profile points, held beyond them).</summary>
    public float TopAt(float z) => Interpolate(Profile, z);

    public float RoofAt(float z) => Interpolate(Roof, z);

    internal static float Interpolate((float z, float y)[] points, float z)
    {
        if (z <= points[0].z) return points[0].y;
        for (int i = 1; i < points.Length; i++)
        {
            if (z > points[i].z) continue;
            var (z0, y0) = points[i - 1];
            var (z1, y1) = points[i];
            return z1 > z0 ? y0 + (y1 - y0) * (z - z0) / (z1 - z0) : y1;
        }
        return points[^1].y;
    }
}
