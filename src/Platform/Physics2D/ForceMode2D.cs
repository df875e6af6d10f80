namespace Platform.Physics2D;

/// <summary>How a 2D force or torque is applied: over the step (0) or at once (1).</summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}
