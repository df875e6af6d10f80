namespace Quillmar.SkillPoints;

/// <summary>
/// Earns "High Speed" points while the car is grounded above 100 km/h: v / 3 points a second, one skill per 100.
/// A slower or airborne spell of up to 3 s keeps the part already earned.
/// </summary>
public struct HighSpeedMeter
{
    public const float Threshold = 100f;
    public const float Grace = 3f;
    public const int SkillPoints = 100;

    public float SpeedPoints;
    public float LastSpeedUpdate;

    /// <summary>One frame at speed v (km/h); true when a skill is earned this frame.</summary>
    public bool Advance(float v, bool grounded, float now, float dt)
    {
        if (v > Threshold && grounded)
        {
            SpeedPoints += v / 3f * dt;
            LastSpeedUpdate = now;
            if (SpeedPoints < SkillPoints) return false;
            SpeedPoints -= SkillPoints;
            return true;
        }
        if (now - LastSpeedUpdate > Grace) SpeedPoints = 0f;
        return false;
    }
}
