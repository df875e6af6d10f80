namespace Platform.Cameras;

/// <summary>Exponential damping: the part of a distance to cover this frame so that 99% is covered in the damping time.</summary>
internal static class Damper
{
    private const float Ln100 = 4.60517f;

    public static float Damp(float amount, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f || deltaTime <= 0f) return deltaTime < 0f || dampTime <= 0f ? amount : 0f;
        return amount * (1f - MathF.Exp(-Ln100 * deltaTime / dampTime));
    }

    public static Vector3 Damp(Vector3 amount, Vector3 dampTime, float deltaTime)
        => new(Damp(amount.X, dampTime.X, deltaTime), Damp(amount.Y, dampTime.Y, deltaTime), Damp(amount.Z, dampTime.Z, deltaTime));
}
