/// <summary>Quaternion and curve helpers for replay blending; rotations are (x, y, z, w).</summary>
public static class MathFunc
{
    /// <summary>Spherical blend without flipping either operand and without clamping factor.</summary>
    public static Quaternion SlerpNoInvert(Quaternion fro, Quaternion to, float factor)
    {
        float d = fro.X * to.X + fro.Y * to.Y + fro.Z * to.Z + fro.W * to.W;
        if (MathF.Abs(d) >= 1f) return fro;
        // Within float noise of ±1 the sine below is noise too: the same rotation (either sign) is the first
        // one, and two nearly equal ones blend straight.
        if (d < -1f + 1e-6f) return fro;
        if (d > 1f - 1e-6f) return fro + (to - fro) * factor;
        double ang = Math.Acos(d);
        double s = Math.Sin(ang);
        double a = Math.Sin((1.0 - factor) * ang) / s;
        double b = Math.Sin(factor * ang) / s;
        return new Quaternion(
            (float)(fro.X * a + to.X * b),
            (float)(fro.Y * a + to.Y * b),
            (float)(fro.Z * a + to.Z * b),
            (float)(fro.W * a + to.W * b));
    }

    /// <summary>Logarithm of a unit quaternion in place: w becomes 0, the vector part the half-angle axis.</summary>
    public static void Log(ref Quaternion a)
    {
        float w0 = a.W;
        a.W = 0f;
        if (MathF.Abs(w0) < 1f)
        {
            double ang = Math.Acos(w0);
            double s = Math.Sin(ang);
            if (Math.Abs(s) >= 1e-15)
            {
                float k = (float)(ang / s);
                a.X *= k;
                a.Y *= k;
                a.Z *= k;
            }
        }
    }

    /// <summary>Exponential of a pure quaternion in place.</summary>
    public static void Exp(ref Quaternion a)
    {
        double ang = Math.Sqrt((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z);
        double s = Math.Sin(ang);
        a.W = (float)Math.Cos(ang);
        if (Math.Abs(s) >= 1e-15)
        {
            float k = (float)(s / ang);
            a.X *= k;
            a.Y *= k;
            a.Z *= k;
        }
    }

    public static Quaternion Add(Quaternion a, Quaternion b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    public static void Scale(ref Quaternion a, float s)
    {
        a.X *= s;
        a.Y *= s;
        a.Z *= s;
        a.W *= s;
    }

    /// <summary>Piecewise-linear walk along the vectors; t = 1 gives the last one.</summary>
    public static Vector3 LinEuler(Vector3[] vectors, float t)
    {
        if (vectors.Length == 0) return Vector3.Zero;
        if (vectors.Length == 1) return vectors[0];
        float f = (vectors.Length - 1) * t;
        int i = Math.Clamp((int)f, 0, vectors.Length - 1);
        if (i >= vectors.Length - 1) return vectors[^1];
        return Vector3.Lerp(vectors[i], vectors[i + 1], Math.Clamp(f - i, 0f, 1f));
    }

    /// <summary>The same walk over rotations, each piece a spherical blend; t = 1 gives the last one.</summary>
    public static Quaternion Slerp(Quaternion[] quaternions, float t)
    {
        if (quaternions.Length == 0) return Quaternion.Identity;
        if (quaternions.Length == 1) return quaternions[0];
        float f = (quaternions.Length - 1) * t;
        int i = Math.Clamp((int)f, 0, quaternions.Length - 1);
        if (i >= quaternions.Length - 1) return quaternions[^1];
        return SlerpNoInvert(quaternions[i], quaternions[i + 1], f - i);
    }
}
