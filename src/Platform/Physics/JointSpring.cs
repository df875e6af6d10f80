namespace Platform.Physics;

/// <summary>A spring with a damper and a rest position, as wheel suspensions use.</summary>
public struct JointSpring
{
    /// <summary>Spring rate in N/m.</summary>
    public float Spring;

    /// <summary>Damping in N s/m.</summary>
    public float Damper;

    /// <summary>Rest point of a suspension: 0 = fully extended, 1 = fully compressed.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
