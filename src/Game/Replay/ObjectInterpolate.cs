/// <summary>One recorded value, blended by the kind of the first one: vectors and rotations as curves, floats straight, the rest held.</summary>
public sealed class ObjectInterpolate : ValueInterpolate<ReplayValue>
{
    internal static readonly ObjectInterpolate Shared = new();

    private readonly Vector3Interpolate _vector3Interpolate = new();
    private readonly QuaternionInterpolate _quaternionInterpolate = new();

    public override ReplayValue Interpolate(ReplayValue prevA, ReplayValue A, ReplayValue B, ReplayValue nextB, float t) => A.Kind switch
    {
        ReplayValueKind.Vector3 => _vector3Interpolate.Interpolate(prevA.AsVector3, A.AsVector3, B.AsVector3, nextB.AsVector3, t),
        ReplayValueKind.Rotation => _quaternionInterpolate.Interpolate(prevA.AsRotation, A.AsRotation, B.AsRotation, nextB.AsRotation, t),
        ReplayValueKind.Float => A.AsFloat + Math.Clamp(t, 0f, 1f) * (B.AsFloat - A.AsFloat),
        _ => A,
    };

    public override ReplayValue Interpolate(ReplayValue A, ReplayValue B, float t)
    {
        // A sample of B that lost an element or changed its kind holds A's value.
        if (A.Kind != B.Kind) return A;
        return A.Kind switch
        {
            ReplayValueKind.Vector3 => _vector3Interpolate.Interpolate(A.AsVector3, B.AsVector3, t),
            ReplayValueKind.Rotation => _quaternionInterpolate.Interpolate(A.AsRotation, B.AsRotation, t),
            ReplayValueKind.Float => A.AsFloat + Math.Clamp(t, 0f, 1f) * (B.AsFloat - A.AsFloat),
            _ => A,
        };
    }
}
