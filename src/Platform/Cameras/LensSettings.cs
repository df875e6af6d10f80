namespace Platform.Cameras;

/// <summary>What a virtual camera asks of the real camera's lens: vertical field of view and clip planes.</summary>
public struct LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    public LensSettings(float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
    }

    /// <summary>60 degrees, 0.3 m to 1000 m, like a new camera.</summary>
    public static LensSettings Default => new(60f, 0.3f, 1000f);

    /// <summary>Blends each value linearly (t is not clamped).</summary>
    public static LensSettings Lerp(in LensSettings a, in LensSettings b, float t) => new(
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.NearClipPlane + (b.NearClipPlane - a.NearClipPlane) * t,
        a.FarClipPlane + (b.FarClipPlane - a.FarClipPlane) * t);
}
