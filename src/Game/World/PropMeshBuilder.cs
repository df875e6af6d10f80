using Platform.Rendering;

namespace Quillmar.World;

/// <summary>
/// Builds one flat-shaded mesh of many simple solids, each face with its own normal and each solid with its
/// own vertex colour, so a whole stretch of roadside draws with one lit white material.
/// </summary>
public sealed class PropMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>An upright box standing on its base centre.</summary>
    public void Box(Vector3 baseCentre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var c = baseCentre + new Vector3(0f, h.Y, 0f);
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(p[1], p[3], p[7], p[5], Vector3.UnitX, color);
        Quad(p[0], p[4], p[6], p[2], -Vector3.UnitX, color);
        Quad(p[2], p[6], p[7], p[3], Vector3.UnitY, color);
        Quad(p[0], p[1], p[5], p[4], -Vector3.UnitY, color);
        Quad(p[4], p[5], p[7], p[6], Vector3.UnitZ, color);
        Quad(p[0], p[2], p[3], p[1], -Vector3.UnitZ, color);
    }

    /// <summary>An upright tapering prism (a cylinder when both radii match, a cone when the top is 0) on its base centre; caps are optional where no one looks.</summary>
    public void Frustum(Vector3 baseCentre, float bottomRadius, float topRadius, float height, int sides, Color color, bool topCap = true, bool bottomCap = false)
    {
        int n = Math.Max(3, sides);
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (int k = 0; k < n; k++)
        {
            var d0 = Around(k, n);
            var d1 = Around(k + 1, n);
            var b0 = baseCentre + d0 * bottomRadius;
            var b1 = baseCentre + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            var mid = Vector3.Normalize(d0 + d1);
            // The side leans inwards as it tapers: its normal tilts up by the same slope.
            var normal = Vector3.Normalize(mid * height + Vector3.UnitY * (bottomRadius - topRadius) * Vector3.Dot(mid, d0));
            if (topRadius <= 0f) Triangle(b0, top, b1, normal, color);
            else Quad(b0, t0, t1, b1, normal, color);
            if (topRadius > 0f && topCap) Triangle(top, t1, t0, Vector3.UnitY, color);
            if (bottomCap) Triangle(baseCentre, b0, b1, -Vector3.UnitY, color);
        }
    }

    /// <summary>A gabled roof over a box top: the ridge runs along z, its eaves at baseCentre's height.</summary>
    public void GableRoof(Vector3 baseCentre, float width, float depth, float height, Color color)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        var l0 = baseCentre + new Vector3(-w, 0f, -d);
        var l1 = baseCentre + new Vector3(-w, 0f, d);
        var r0 = baseCentre + new Vector3(w, 0f, -d);
        var r1 = baseCentre + new Vector3(w, 0f, d);
        var ridge0 = baseCentre + new Vector3(0f, height, -d);
        var ridge1 = baseCentre + new Vector3(0f, height, d);
        Quad(r0, ridge0, ridge1, r1, Vector3.Normalize(new Vector3(height, w, 0f)), color);
        Quad(l1, ridge1, ridge0, l0, Vector3.Normalize(new Vector3(-height, w, 0f)), color);
        Triangle(l0, ridge0, r0, -Vector3.UnitZ, color);
        Triangle(r1, ridge1, l1, Vector3.UnitZ, color);
    }

    /// <summary>A flat strip on the ground (y up), centred on centre, width along x and length along z.</summary>
    public void Strip(Vector3 centre, float width, float length, Color color)
    {
        float w = width * 0.5f, l = length * 0.5f;
        Quad(centre + new Vector3(-w, 0f, -l), centre + new Vector3(-w, 0f, l), centre + new Vector3(w, 0f, l), centre + new Vector3(w, 0f, -l), Vector3.UnitY, color);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray(), Normals = _normals.ToArray(), Colors = _colors.ToArray() };
        mesh.Triangles = _triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Around(int k, int n)
    {
        float a = MathF.Tau * k / n;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i = Add(a, normal, color);
        Add(b, normal, color);
        Add(c, normal, color);
        Add(d, normal, color);
        Wind(i, i + 1, i + 2, normal);
        Wind(i, i + 2, i + 3, normal);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int i = Add(a, normal, color);
        Add(b, normal, color);
        Add(c, normal, color);
        Wind(i, i + 1, i + 2, normal);
    }

    private int Add(Vector3 position, Vector3 normal, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    // Front faces are the ones whose winding's cross product points along the outward normal.
    private void Wind(int a, int b, int c, Vector3 normal)
    {
        var w = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        _triangles.Add(a);
        if (Vector3.Dot(w, normal) >= 0f) { _triangles.Add(b); _triangles.Add(c); }
        else { _triangles.Add(c); _triangles.Add(b); }
    }
}
