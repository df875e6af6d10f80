namespace Platform.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (or torque in N m), spread over the step and divided by mass.</summary>
    Force = 0,
    /// <summary>An instant impulse in N s, divided by mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration = 5,
}
