namespace Platform.Physics;

/// <summary>A wheel's contact with the ground during the last physics step.</summary>
public struct WheelHit
{
    /// <summary>World position of the tyre's contact with the ground.</summary>
    public Vector3 Point;

    /// <summary>Ground normal at the contact.</summary>
    public Vector3 Normal;

    /// <summary>Rolling direction of the tyre along the ground (steer included).</summary>
    public Vector3 ForwardDir;

    /// <summary>Direction across the tyre along the ground, to its right.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force pressing the tyre on the ground (N); the tyre's load.</summary>
    public float Force;

    /// <summary>Longitudinal slip: + while the wheel spins faster than the road (drive), − while it turns slower or locks (brake).</summary>
    public float ForwardSlip;

    /// <summary>Lateral slip as a ratio of sideways to rolling speed: + while the tyre slides towards <see cref="SidewaysDir"/>, − towards its left.</summary>
    public float SidewaysSlip;

    /// <summary>The collider the wheel stands on.</summary>
    public Collider Collider;
}
