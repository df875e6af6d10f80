namespace Quillmar.Vehicles;

/// <summary>The angle arithmetic of the arcade assists.</summary>
internal static class ArcadeMath
{
    /// <summary>Degrees between two directions, negative when axis · (from × to) is below 0; 0 for a zero direction.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The shortest turn from a to b in degrees, −180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float x = b - a;
        float d = Math.Clamp(x - 360f * MathF.Floor(x / 360f), 0f, 360f);
        return d > 180f ? d - 360f : d;
    }
}
