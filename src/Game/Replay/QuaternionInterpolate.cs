/// <summary>Rotations: spherical between two, SQUAD through four; both along the shorter arc.</summary>
public sealed class QuaternionInterpolate : ValueInterpolate<Quaternion>
{
    public override Quaternion Interpolate(Quaternion prevA, Quaternion A, Quaternion B, Quaternion nextB, float t)
    {
        // q and -q are the same rotation; put each neighbour on the side of the one before it so that
        // every piece of the curve turns the short way round.
        prevA = SameSide(A, prevA);
        B = SameSide(A, B);
        nextB = SameSide(B, nextB);
        var s1 = Intermediate(prevA, A, B);
        var s2 = Intermediate(A, B, nextB);
        return Normalized(SQUAD(A, s1, s2, B, t));
    }

    public override Quaternion Interpolate(Quaternion A, Quaternion B, float t)
        => Normalized(Quaternion.Slerp(A, B, Math.Clamp(t, 0f, 1f)));

    /// <summary>The inner control rotation of q1 between q0 and q2.</summary>
    public static Quaternion Intermediate(Quaternion q0, Quaternion q1, Quaternion q2)
    {
        var inv = Quaternion.Conjugate(q1);
        var u = Hamilton(inv, q2);
        MathFunc.Log(ref u);
        var v = Hamilton(inv, q0);
        MathFunc.Log(ref v);
        var e = MathFunc.Add(u, v);
        MathFunc.Scale(ref e, -0.25f);
        MathFunc.Exp(ref e);
        var s = Hamilton(q1, e);
        float length = s.Length();
        if (length < float.Epsilon) return Quaternion.Identity;
        return new Quaternion(s.X / length, s.Y / length, s.Z / length, s.W / length);
    }

    public static Quaternion SQUAD(Quaternion q1, Quaternion s1, Quaternion s2, Quaternion q2, float t)
        => MathFunc.SlerpNoInvert(MathFunc.SlerpNoInvert(q1, q2, t), MathFunc.SlerpNoInvert(s1, s2, t), 2f * t * (1f - t));

    /// <summary>a x b, the rotation b followed by a in Hamilton's convention.</summary>
    private static Quaternion Hamilton(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    private static Quaternion SameSide(Quaternion reference, Quaternion q)
        => Quaternion.Dot(reference, q) < 0f ? new Quaternion(-q.X, -q.Y, -q.Z, -q.W) : q;

    private static Quaternion Normalized(Quaternion q)
    {
        float length = q.Length();
        return length > 1e-12f ? new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length) : Quaternion.Identity;
    }
}
