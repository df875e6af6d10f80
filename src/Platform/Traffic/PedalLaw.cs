namespace Platform.Traffic;

/// <summary>How the package turns a behaviour's gear, brake and speed limit into throttle and brake.</summary>
public static class PedalLaw
{
    /// <summary>The acceleration time that gets full throttle; longer times scale the throttle down in proportion.</summary>
    public const float FullThrottleAccelerationTime = 5f;

    /// <summary>Throttle rises to full over the last 2 m/s below the limit.</summary>
    public const float ThrottleBand = 2f;

    /// <summary>Above the limit the brake rises to full over 5 m/s.</summary>
    public const float OverspeedBrakeBand = 5f;

    /// <summary>Throttle (-1..1) and brake (0..1) for a gear, the car's speed along its nose (m/s), the speed limit (m/s), the behaviour's brake and the car's acceleration time.</summary>
    public static (float throttle, float brake) Pedals(int gear, float forwardSpeed, float maxSpeed, float brake, float accelerationTime)
    {
        float cap = Math.Clamp(FullThrottleAccelerationTime / MathF.Max(0.1f, accelerationTime), 0.1f, 1f);
        float asked = Math.Clamp(float.IsFinite(brake) ? brake : 1f, 0f, 1f);
        if (gear == 0) return (0f, asked);
        if (gear > 0)
        {
            // Stop rolling backwards first: the brakes of all four wheels do it quicker than the engine.
            if (forwardSpeed < -0.5f) return (0f, 1f);
            float gap = maxSpeed - forwardSpeed;
            float throttle = Math.Clamp(gap / ThrottleBand, 0f, 1f) * cap;
            float over = Math.Clamp(-gap / OverspeedBrakeBand, 0f, 1f);
            float b = MathF.Max(asked, maxSpeed <= 0.01f && forwardSpeed < 1f ? 1f : over);
            return (b > 0.01f ? 0f : throttle, b);
        }
        // Reverse: stop rolling forwards first, then drive backwards up to the limit.
        if (forwardSpeed > 1f) return (0f, 1f);
        float backGap = maxSpeed + forwardSpeed;
        float back = Math.Clamp(backGap / ThrottleBand, 0f, 1f) * cap;
        return (asked > 0.01f ? 0f : -back, asked);
    }
}
