using Platform.Core;

namespace Platform.Rendering;

/// <summary>Matrix and bounds arithmetic shared by cameras, culling and backends.</summary>
public static class RenderMath
{
    /// <summary>A left-handed perspective projection (row vectors): clip z over w runs from -1 at near to 1 at far.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-5f);
        far = MathF.Max(far, near * 1.0001f + 1e-5f);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>A left-handed orthographic projection (row vectors) of half height <paramref name="size"/>: clip z runs from -1 at near to 1 at far.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        size = MathF.Max(MathF.Abs(size), 1e-5f);
        far = MathF.Max(far, near + 1e-5f);
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>A projection whose near plane is the given camera-space plane; its far plane is tilted to keep depth in -1..1 across the view.</summary>
    /// <remarks>
    /// Clip z + w becomes a multiple of the plane's value, so the plane is where depth reaches -1; the multiple
    /// is chosen so the far corner of the view that leans most against the plane still lands at depth 1.
    /// </remarks>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse)) return projection;
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        float along = Vector4.Dot(clipPlane, corner);
        if (MathF.Abs(along) < 1e-12f) return projection;
        var c = clipPlane * (2f * (corner.X * projection.M14 + corner.Y * projection.M24 + corner.Z * projection.M34 + corner.W * projection.M44) / along);
        var m = projection;
        m.M13 = c.X - projection.M14;
        m.M23 = c.Y - projection.M24;
        m.M33 = c.Z - projection.M34;
        m.M43 = c.W - projection.M44;
        return m;
    }

    /// <summary>The world-axis box around a local box carried by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, extents * 2f);
    }
}
