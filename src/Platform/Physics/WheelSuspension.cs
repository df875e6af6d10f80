namespace Platform.Physics;

/// <summary>How a body's weight shares out over its wheels.</summary>
internal static class WheelSuspension
{
    /// <summary>
    /// Splits a mass over wheels at horizontal offsets (x, z) from the centre of mass so that the shares
    /// balance about it: the most even split whose moments cancel, no share below zero.
    /// </summary>
    public static void SplitMass(ReadOnlySpan<Vector2> offsets, float mass, Span<float> shares)
    {
        int n = offsets.Length;
        if (n == 0) return;
        if (n == 1) { shares[0] = mass; return; }
        // Minimise Σ(mᵢ − M/n)² subject to Σmᵢ = M, Σmᵢxᵢ = 0, Σmᵢzᵢ = 0: mᵢ = a + b·xᵢ + c·zᵢ.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            double x = offsets[i].X, z = offsets[i].Y;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
        }
        // Normal equations: [n sx sz; sx sxx sxz; sz sxz szz]·[a b c] = [M 0 0].
        Span<double> m = stackalloc double[9] { n, sx, sz, sx, sxx, sxz, sz, sxz, szz };
        Span<double> rhs = stackalloc double[3] { mass, 0, 0 };
        Span<double> sol = stackalloc double[3];
        if (!Solve3(m, rhs, sol))
        {
            // Wheels in a line through the centre (or all at one point): solve the line case, else share evenly.
            if (!SolveLine(offsets, mass, shares))
                for (int i = 0; i < n; i++) shares[i] = mass / n;
            return;
        }
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            double s = sol[0] + sol[1] * offsets[i].X + sol[2] * offsets[i].Y;
            shares[i] = (float)Math.Max(0, s);
            total += shares[i];
        }
        if (total <= 0) { for (int i = 0; i < n; i++) shares[i] = mass / n; return; }
        for (int i = 0; i < n; i++) shares[i] = (float)(shares[i] * mass / total);
    }

    private static bool SolveLine(ReadOnlySpan<Vector2> offsets, float mass, Span<float> shares)
    {
        int n = offsets.Length;
        // Project on the direction of widest spread and balance along it: mᵢ = a + b·tᵢ.
        var dir = Vector2.Zero;
        for (int i = 0; i < n; i++) if (offsets[i].LengthSquared() > dir.LengthSquared()) dir = offsets[i];
        if (dir.LengthSquared() < 1e-10f) return false;
        dir = Vector2.Normalize(dir);
        double st = 0, stt = 0;
        for (int i = 0; i < n; i++) { double t = Vector2.Dot(offsets[i], dir); st += t; stt += t * t; }
        double det = n * stt - st * st;
        if (Math.Abs(det) < 1e-12) return false;
        double a = mass * stt / det, b = -mass * st / det;
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            shares[i] = (float)Math.Max(0, a + b * Vector2.Dot(offsets[i], dir));
            total += shares[i];
        }
        if (total <= 0) return false;
        for (int i = 0; i < n; i++) shares[i] = (float)(shares[i] * mass / total);
        return true;
    }

    private static bool Solve3(Span<double> m, Span<double> rhs, Span<double> x)
    {
        double det = m[0] * (m[4] * m[8] - m[5] * m[7]) - m[1] * (m[3] * m[8] - m[5] * m[6]) + m[2] * (m[3] * m[7] - m[4] * m[6]);
        double scale = Math.Abs(m[0] * m[4] * m[8]) + 1e-30;
        if (Math.Abs(det) < 1e-9 * scale) return false;
        Span<double> t = stackalloc double[9];
        for (int col = 0; col < 3; col++)
        {
            m.CopyTo(t);
            for (int r = 0; r < 3; r++) t[r * 3 + col] = rhs[r];
            x[col] = (t[0] * (t[4] * t[8] - t[5] * t[7]) - t[1] * (t[3] * t[8] - t[5] * t[6]) + t[2] * (t[3] * t[7] - t[4] * t[6])) / det;
        }
        return true;
    }

    /// <summary>Gives each wheel of a body its share of the body's mass.</summary>
    public static void ComputeSprungMasses(Rigidbody body)
    {
        body.SprungMassDirty = false;
        var wheels = body.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        Span<Vector2> offsets = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        Span<float> shares = n <= 16 ? stackalloc float[n] : new float[n];
        var com = body.CenterOfMass;
        for (int i = 0; i < n; i++)
        {
            wheels[i].RefreshFrame(body);
            var p = wheels[i].MountInBody - com;
            offsets[i] = new Vector2(p.X, p.Z);
        }
        SplitMass(offsets, body.Mass, shares);
        for (int i = 0; i < n; i++) wheels[i].SprungMassValue = shares[i];
    }
}
