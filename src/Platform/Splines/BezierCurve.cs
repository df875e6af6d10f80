namespace Platform.Splines;

/// <summary>One cubic Bezier segment by its four control points; t runs 0..1 along its parameter.</summary>
public readonly struct BezierCurve
{
    public readonly Vector3 P0, P1, P2, P3;

    public BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0; P1 = p1; P2 = p2; P3 = p3;
    }

    public Vector3 Position(float t)
    {
        float u = 1f - t;
        return u * u * u * P0 + 3f * u * u * t * P1 + 3f * u * t * t * P2 + t * t * t * P3;
    }

    /// <summary>The derivative by the curve parameter.</summary>
    public Vector3 Tangent(float t)
    {
        float u = 1f - t;
        return 3f * u * u * (P1 - P0) + 6f * u * t * (P2 - P1) + 3f * t * t * (P3 - P2);
    }

    /// <summary>The exact axis-aligned box of the curve (end points and the extremes between them).</summary>
    public void Extend(ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, Vector3.Min(P0, P3));
        max = Vector3.Max(max, Vector3.Max(P0, P3));
        Span<float> roots = stackalloc float[2];
        for (int axis = 0; axis < 3; axis++)
        {
            float p0 = P0[axis], p1 = P1[axis], p2 = P2[axis], p3 = P3[axis];
            // Derivative / 3 = a t² + b t + c.
            float a = -p0 + 3f * p1 - 3f * p2 + p3;
            float b = 2f * (p0 - 2f * p1 + p2);
            float c = p1 - p0;
            int n = SolveQuadratic(a, b, c, roots);
            for (int i = 0; i < n; i++)
            {
                if (!(roots[i] > 0f && roots[i] < 1f)) continue;
                var p = Position(roots[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
    }

    private static int SolveQuadratic(float a, float b, float c, Span<float> roots)
    {
        if (MathF.Abs(a) < 1e-9f)
        {
            if (MathF.Abs(b) < 1e-9f) return 0;
            roots[0] = -c / b;
            return 1;
        }
        float d = b * b - 4f * a * c;
        if (d < 0f) return 0;
        float s = MathF.Sqrt(d);
        roots[0] = (-b + s) / (2f * a);
        roots[1] = (-b - s) / (2f * a);
        return 2;
    }
}
