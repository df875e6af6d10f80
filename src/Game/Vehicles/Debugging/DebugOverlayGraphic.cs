using Platform.Rendering;
using Platform.UI;

namespace Quillmar.Vehicles;

/// <summary>The overlay's one full-screen graphic: the frame's debug quads, and its world lines as seen by the main camera.</summary>
public sealed class DebugOverlayGraphic : Graphic
{
    /// <summary>Thickness of world lines on screen, pixels.</summary>
    internal float _lineWidth = 2f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!DebugDraw.Enabled) return;
        var rect = RectTransform.Rect;
        float scale = Canvas?.ScaleFactor ?? 1f;
        var quads = DebugDraw.Quads;
        for (int i = 0; i < quads.Count; i++) Add(vh, quads[i], rect, scale);
        var camera = Camera.Main;
        if (camera is null) return;
        var lines = DebugDraw.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!Project(camera, l.From, l.To, out var a, out var b)) continue;
            if (DebugQuad.TryLine(a, b, _lineWidth, l.Color, out var q)) Add(vh, q, rect, scale);
        }
    }

    /// <summary>A world line in screen pixels from the top-left, cut where it passes behind the camera.</summary>
    internal static bool Project(Camera camera, Vector3 from, Vector3 to, out Vector2 a, out Vector2 b)
    {
        a = b = default;
        var view = camera.WorldToCameraMatrix;
        var va = Vector3.Transform(from, view);
        var vb = Vector3.Transform(to, view);
        float near = camera.NearClipPlane;
        if (va.Z < near && vb.Z < near) return false;
        if (va.Z < near) from = Vector3.Lerp(from, to, (near - va.Z) / (vb.Z - va.Z));
        else if (vb.Z < near) to = Vector3.Lerp(to, from, (near - vb.Z) / (va.Z - vb.Z));
        var sa = camera.WorldToScreenPoint(from);
        var sb = camera.WorldToScreenPoint(to);
        a = new Vector2(sa.X, sa.Y);
        b = new Vector2(sb.X, sb.Y);
        return float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(b.X) && float.IsFinite(b.Y);
    }

    private static void Add(VertexHelper vh, in DebugQuad q, Rect rect, float scale)
    {
        int start = vh.CurrentVertCount;
        Color32 color = q.Color;
        vh.AddVert(ToLocal(q.A, rect, scale), color, Vector2.Zero);
        vh.AddVert(ToLocal(q.B, rect, scale), color, Vector2.Zero);
        vh.AddVert(ToLocal(q.C, rect, scale), color, Vector2.Zero);
        vh.AddVert(ToLocal(q.D, rect, scale), color, Vector2.Zero);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start, start + 2, start + 3);
    }

    // Debug shapes are in pixels from the top-left; canvas space is y up from the bottom-left.
    internal static Vector3 ToLocal(Vector2 p, Rect rect, float scale) => new(rect.xMin + p.X / scale, rect.yMax - p.Y / scale, 0f);
}
