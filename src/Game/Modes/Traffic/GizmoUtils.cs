using Platform.Rendering;
using Quillmar.Vehicles;

/// <summary>Debug-drawing helpers.</summary>
public static class GizmoUtils
{
    /// <summary>A line with two head strokes at its end, turned either way about the up axis from straight back.</summary>
    public static void DrawGizmoArrow(Vector3 from, Vector3 to, Color color, float headLength = 0.25f, float headAngle = 20f)
    {
        DebugDraw.Color = color;
        DebugDraw.DrawLine(from, to, color);
        var direction = to - from;
        if (direction.LengthSquared() < 1e-12f) return;
        var r = Quaternions.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var left = Vector3.Transform(Vector3.UnitZ, r * Quaternions.Euler(0f, 180f + headAngle, 0f));
        var right = Vector3.Transform(Vector3.UnitZ, r * Quaternions.Euler(0f, 180f - headAngle, 0f));
        DebugDraw.DrawLine(to, to + left * headLength, color);
        DebugDraw.DrawLine(to, to + right * headLength, color);
    }
}
