namespace Platform.Physics2D;

/// <summary>A wheel joint's spring: damping ratio, frequency (Hz) and the axis angle in degrees in the body's 2D frame (90 = straight up).</summary>
public struct JointSuspension2D
{
    public float DampingRatio;
    public float Frequency;
    public float Angle;

    public JointSuspension2D(float dampingRatio, float frequency, float angle = 90f)
    {
        DampingRatio = dampingRatio;
        Frequency = frequency;
        Angle = angle;
    }

    /// <summary>The joint's defaults: damping ratio 0.7, 2 Hz, straight up.</summary>
    public static JointSuspension2D Default => new(0.7f, 2f, 90f);
}
