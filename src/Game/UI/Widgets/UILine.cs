using Platform.UI;

namespace Game.UI;

/// <summary>A polyline drawn as a strip of quads inside its rectangle; points are in limit units, (0, 0) bottom-left.</summary>
public sealed class UILine : Graphic
{
    internal Vector2 _limits = new(1f, 1f);
    internal float width = 2f;
    internal Vector2[]? m_points;
    internal float fill = 1f;

    public Vector2 limits
    {
        get => _limits;
        set
        {
            _limits = value;
            SetAllDirty();
        }
    }

    /// <summary>The points; the array itself is kept, so change it and write it again to redraw.</summary>
    public Vector2[]? points
    {
        get => m_points;
        set
        {
            m_points = value;
            SetAllDirty();
        }
    }

    /// <summary>How many points a fill draws: rounded half to even, never more than there are, none below two.</summary>
    public static int DrawnCount(float fill, int pointCount)
    {
        int n = (int)MathF.Round(fill * pointCount, MidpointRounding.ToEven);
        n = Math.Min(n, pointCount);
        return n < 2 ? 0 : n;
    }

    /// <summary>A point in limit units mapped into the rect, pinned to its border.</summary>
    public static Vector2 Map(Vector2 p, Vector2 limits, Rect rect, Vector2 pivot)
    {
        float w = rect.width, h = rect.height;
        return new Vector2(
            w * Mathf.Clamp01(p.X / limits.X) - pivot.X * w,
            h * Mathf.Clamp01(p.Y / limits.Y) - pivot.Y * h);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_points is null) return;
        int n = DrawnCount(fill, m_points.Length);
        if (n == 0) return;
        var rect = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        int total = m_points.Length;
        Color32 colour = Color;
        for (int i = 1; i < n; i++)
        {
            var q = Map(m_points[i], _limits, rect, pivot);
            var r = Map(m_points[i - 1], _limits, rect, pivot);
            var d = q - r;
            d = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
            var o = new Vector2(-d.Y, d.X) * (width / 2f);
            if (i == 1)
            {
                AddVertex(vh, r + o, colour, new Vector2(0f, 0f));
                AddVertex(vh, r - o, colour, new Vector2(0f, 1f));
            }
            float u = (float)i / total;
            AddVertex(vh, q + o, colour, new Vector2(u, 0f));
            AddVertex(vh, q - o, colour, new Vector2(u, 1f));
            int k = 2 * i;
            vh.AddTriangle(k - 1, k - 2, k + 1);
            vh.AddTriangle(k, k + 1, k - 2);
        }
    }

    private static void AddVertex(VertexHelper vh, Vector2 position, Color32 colour, Vector2 uv)
    {
        var v = UIVertex.Default;
        v.Position = new Vector3(position, 0f);
        v.Color = colour;
        v.Uv0 = uv;
        vh.AddVert(v);
    }
}
