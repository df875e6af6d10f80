namespace Quillmar.Vehicles;

/// <summary>Line drawings for debug views: arrows, polylines and circles in the current <see cref="DebugDraw.Color"/>.</summary>
public static class GizmosUtility
{
    /// <summary>An arrow from origin along foward of length size, its head flat in the plane of foward and upward.</summary>
    public static void DrawArrow(Vector3 origin, Vector3 foward, Vector3 upward, float size)
    {
        if (foward.LengthSquared() < 1e-12f) return;
        var f = Vector3.Normalize(foward) * size;
        var side = Vector3.Cross(f, upward);
        var s = side.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(side) * size * 0.25f;
        DebugDraw.DrawLine(origin - s, origin + s);
        DebugDraw.DrawLine(origin - s, origin + f);
        DebugDraw.DrawLine(origin + s, origin + f);
    }

    /// <summary>Arrows along a segment, round(length × arrowsPerUnit) of them (half to even); doubleSide adds each turned a quarter round.</summary>
    public static void DrawArrows(Vector3 start, Vector3 end, Vector3 upward, float size, float arrowsPerUnit, bool doubleSide)
    {
        var delta = end - start;
        float length = delta.Length();
        int n = (int)MathF.Round(length * arrowsPerUnit, MidpointRounding.ToEven);
        var d = length < 0.00001f ? Vector3.Zero : delta / length;
        for (int i = 0; i < n; i++)
        {
            var at = start + delta * Math.Clamp(i / (float)n, 0f, 1f);
            DrawArrow(at, d, upward, size);
            if (doubleSide) DrawArrow(at, d, Vector3.Cross(d, upward), size);
        }
    }

    /// <summary>Lines between consecutive points, each carried by worldMatrix.</summary>
    public static void DrawSegment(Matrix4x4 worldMatrix, ReadOnlySpan<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
            DebugDraw.DrawLine(Vector3.Transform(points[i], worldMatrix), Vector3.Transform(points[i + 1], worldMatrix));
    }

    /// <summary>A circle in the plane of the rotation's local x and y axes, as segments + 1 lines (the last retraces the first).</summary>
    public static void DrawCircle(Vector3 center, Quaternion rotation, float radius, int segments)
    {
        if (segments <= 0) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / segments);
        var offset = new Vector3(radius, 0f, 0f);
        var previous = center + Vector3.Transform(offset, rotation);
        for (int i = 0; i <= segments; i++)
        {
            offset = Vector3.Transform(offset, step);
            var next = center + Vector3.Transform(offset, rotation);
            DebugDraw.DrawLine(previous, next);
            previous = next;
        }
    }

    /// <summary>
    /// In the given colour, a closed polygon of segments chords around center, starting radius along world forward
    /// and turning 360 / segments degrees about axis each chord; no chords for a negative count.
    /// </summary>
    public static void DrawCircle(Vector3 center, Vector3 axis, float radius, Color color, int segments)
    {
        DebugDraw.Color = color;
        if (segments <= 0) return;
        var step = Quaternions.AngleAxis(360f / segments, axis);
        var offset = Vector3.UnitZ * radius;
        var previous = center + offset;
        for (int i = 0; i < segments; i++)
        {
            offset = Vector3.Transform(offset, step);
            var next = center + offset;
            DebugDraw.DrawLine(previous, next);
            previous = next;
        }
    }
}
