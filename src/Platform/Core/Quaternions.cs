namespace Platform.Core;

/// <summary>Rotation helpers over System.Numerics quaternions, in degrees and the world's left-handed axes.</summary>
public static class Quaternions
{
    /// <summary>The rotation by z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Half angles in double so that whole-degree rotations come out as clean as floats allow.
        const double halfDeg = Math.PI / 360.0;
        (double sp, double cp) = Math.SinCos(x * halfDeg);
        (double sy, double cy) = Math.SinCos(y * halfDeg);
        (double sr, double cr) = Math.SinCos(z * halfDeg);
        return new Quaternion(
            (float)(cy * sp * cr + sy * cp * sr),
            (float)(sy * cp * cr - cy * sp * sr),
            (float)(cy * cp * sr - sy * sp * cr),
            (float)(cy * cp * cr + sy * sp * sr));
    }

    /// <summary>The rotation by euler.Z about Z, then euler.X about X, then euler.Y about Y (degrees).</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>The Euler angles in degrees (each in 0..360) that Euler turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double len = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (len < 1e-12) return Vector3.Zero;
        x /= len; y /= len; z /= len; w /= len;

        // Entries of the rotation matrix R = Ry * Rx * Rz that the angles are read from.
        double r00 = 1.0 - 2.0 * (y * y + z * z);
        double r01 = 2.0 * (x * y - z * w);
        double r02 = 2.0 * (x * z + y * w);
        double r10 = 2.0 * (x * y + z * w);
        double r11 = 1.0 - 2.0 * (x * x + z * z);
        double r12 = 2.0 * (y * z - x * w);
        double r20 = 2.0 * (x * z - y * w);
        double r21 = 2.0 * (y * z + x * w);
        double r22 = 1.0 - 2.0 * (x * x + y * y);

        // R12 = -sin(x); the cosine comes from a whole row so that angles near +-90 stay precise.
        double cosX = Math.Sqrt(r10 * r10 + r11 * r11);
        double ex = Math.Atan2(-r12, cosX);
        double ey, ez;
        if (cosX > 1e-6)
        {
            ey = Math.Atan2(r02, r22);
            // Z from what is left once Y is undone, so a slightly noisy Y still rebuilds the same rotation.
            (double sy, double cy) = Math.SinCos(ey);
            ez = Math.Atan2(-(cy * r01 - sy * r21), cy * r00 - sy * r20);
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis, so Y takes all of it.
            ey = r12 < 0 ? Math.Atan2(r01, r00) : Math.Atan2(-r01, r00);
            ez = 0.0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(WrapDegrees(ex * toDeg), WrapDegrees(ey * toDeg), WrapDegrees(ez * toDeg));
    }

    static float WrapDegrees(double degrees)
    {
        double d = degrees % 360.0;
        if (d < 0) d += 360.0;
        // Rounding noise either side of zero reads as 0, not 1e-15 or 359.9999999.
        if (d < 1e-6) return 0f;
        float f = (float)d;
        return f >= 360f ? 0f : f;
    }

    /// <summary>The rotation of angle degrees about axis (identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float lenSq = axis.LengthSquared();
        if (lenSq < 1e-20f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lenSq), angle * Mathf.Deg2Rad);
    }

    /// <summary>The rotation whose +Z points along forward and whose +Y is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation whose +Z points along forward and whose +Y is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fLenSq = forward.LengthSquared();
        if (fLenSq < 1e-20f) return Quaternion.Identity;
        Vector3 f = forward / MathF.Sqrt(fLenSq);

        // Left-handed: right = up x forward.
        Vector3 r = Vector3.Cross(up, f);
        float rLenSq = r.LengthSquared();
        if (rLenSq < 1e-12f)
        {
            // Up is parallel to forward: any roll will do, so take the shortest turn from +Z.
            return FromToRotation(Vector3.UnitZ, f);
        }
        r /= MathF.Sqrt(rLenSq);
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    // The rotation that maps X, Y, Z onto the given orthonormal axes.
    static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>The shortest rotation that turns fromDirection onto toDirection.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 from = Vectors.Normalize(fromDirection);
        Vector3 to = Vectors.Normalize(toDirection);
        if (from == Vector3.Zero || to == Vector3.Zero) return Quaternion.Identity;

        float dot = Vector3.Dot(from, to);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any axis at right angles to from.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        // Half-way trick: (from x to, 1 + from.to) normalised is the rotation by the full angle.
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion d = Quaternion.Conjugate(a) * b;
        float vectorLen = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        float angle = 2f * MathF.Atan2(vectorLen, MathF.Abs(d.W)) * Mathf.Rad2Deg;
        return angle < 1e-3f ? 0f : angle;
    }

    /// <summary>Spherical interpolation from a to b with t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation from a to b without clamping t.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>Normalised linear interpolation from a to b with t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Turns from towards to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegreesDelta) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>The opposite rotation.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>q scaled to unit length, or identity when q is (nearly) zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        if (!(lenSq > 1e-20f)) return Quaternion.Identity;
        return q * (1f / MathF.Sqrt(lenSq));
    }

    /// <summary>Where the rotation sends +Z.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation sends +X.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>Where the rotation sends +Y.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
