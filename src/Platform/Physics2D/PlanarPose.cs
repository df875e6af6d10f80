namespace Platform.Physics2D;

/// <summary>
/// The one rule by which 2D physics meets the 3D world. The 2D simulation lies in the world x-y plane;
/// a 2D body owns only its object's x and y and its turn about the world z axis. The object's z (its depth,
/// which lane a side-view car is in) and the rest of its 3D orientation (the "basis", for example a yaw of 90°
/// that points a side-view car's forward axis along +x, so its forward speed reads like a 3D car's) stay as
/// the scene or game code set them: world rotation = turn about z by the 2D angle, applied after the basis.
/// </summary>
internal static class PlanarPose
{
    /// <summary>Splits a world rotation into its turn about world z (degrees) and the basis applied before it.</summary>
    public static void Decompose(Quaternion rotation, out float angleDegrees, out Quaternion basis)
    {
        var q = Quaternion.Normalize(rotation);
        float half = MathF.Atan2(q.Z, q.W);
        if (q.Z * q.Z + q.W * q.W < 1e-12f) half = 0f;
        float radians = 2f * half;
        angleDegrees = WrapDegrees(radians * (180f / MathF.PI));
        basis = Quaternion.Normalize(Quaternion.Inverse(Turn(angleDegrees)) * q);
    }

    /// <summary>The world rotation of an object with this 2D angle over this basis.</summary>
    public static Quaternion Compose(float angleDegrees, Quaternion basis) => Quaternion.Normalize(Turn(angleDegrees) * basis);

    public static Quaternion Turn(float angleDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDegrees * (MathF.PI / 180f));

    /// <summary>The 2D angle of a world rotation (its turn about world z), in −180..180.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        Decompose(rotation, out float angle, out _);
        return angle;
    }

    public static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal static nkast.Aether.Physics2D.Common.Vector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 FromAether(nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);
}
