using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// The camera a virtual camera asks for, built up stage by stage: a raw pose from the body and aim stages,
/// corrections on top of it (noise), and the lens. The brain shows the final pose.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    /// <summary>Added to the raw position, in world space.</summary>
    public Vector3 PositionCorrection;
    /// <summary>Applied after the raw orientation, in the camera's own frame.</summary>
    public Quaternion OrientationCorrection;
    public LensSettings Lens;
    /// <summary>The point the camera looks at, when it has one.</summary>
    public Vector3 ReferenceLookAt;
    public bool HasLookAt;

    /// <summary>At the origin, looking along +Z, with the default lens.</summary>
    public static CameraState Default => new()
    {
        RawOrientation = Quaternion.Identity,
        OrientationCorrection = Quaternion.Identity,
        Lens = LensSettings.Default,
    };

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(Safe(RawOrientation) * Safe(OrientationCorrection));

    /// <summary>Blends two states: final poses and lenses; the result carries no corrections.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        var s = Default;
        s.RawPosition = Vector3.Lerp(a.FinalPosition, b.FinalPosition, t);
        s.RawOrientation = Quaternion.Slerp(a.FinalOrientation, b.FinalOrientation, t);
        s.Lens = LensSettings.Lerp(a.Lens, b.Lens, t);
        if (a.HasLookAt && b.HasLookAt)
        {
            s.HasLookAt = true;
            s.ReferenceLookAt = Vector3.Lerp(a.ReferenceLookAt, b.ReferenceLookAt, t);
        }
        else if (b.HasLookAt || a.HasLookAt)
        {
            s.HasLookAt = true;
            s.ReferenceLookAt = b.HasLookAt ? b.ReferenceLookAt : a.ReferenceLookAt;
        }
        return s;
    }

    // A state made with `default` holds zero quaternions; read them as no rotation rather than NaN.
    private static Quaternion Safe(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : q;
}
