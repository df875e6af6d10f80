/// <summary>Vectors: straight between two, uniform Catmull-Rom through four.</summary>
public sealed class Vector3Interpolate : ValueInterpolate<Vector3>
{
    public override Vector3 Interpolate(Vector3 prevA, Vector3 A, Vector3 B, Vector3 nextB, float t)
    {
        // Beyond 0 to 1 the cubic would run away from the segment. At 0 it gives A, at 1 B; the
        // outer points shape the tangents, (B - prevA) / 2 at A.
        t = Math.Clamp(t, 0f, 1f);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * A
            + (B - prevA) * t
            + (2f * prevA - 5f * A + 4f * B - nextB) * t2
            + (-prevA + 3f * A - 3f * B + nextB) * t3);
    }

    public override Vector3 Interpolate(Vector3 A, Vector3 B, float t) => A + Math.Clamp(t, 0f, 1f) * (B - A);
}
