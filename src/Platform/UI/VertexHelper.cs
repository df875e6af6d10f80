using Platform.Core;

namespace Platform.UI;

/// <summary>Collects the vertices and triangles a graphic makes when its mesh is rebuilt.</summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[64];
    private int[] _indices = new int[96];
    private int _vertexCount, _indexCount;

    /// <summary>Number of vertices added so far.</summary>
    public int CurrentVertCount => _vertexCount;

    /// <summary>Number of indices (three per triangle) added so far.</summary>
    public int CurrentIndexCount => _indexCount;

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear() => _vertexCount = _indexCount = 0;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(in UIVertex v)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = v;
    }

    /// <summary>Adds a triangle over three vertices already added.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    /// <summary>Adds four vertices (in order around the quad) and the two triangles between them.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        int start = _vertexCount;
        for (int i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from a position rect and a uv rect (min.x, min.y, max.x, max.y).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector4 uv)
    {
        int start = _vertexCount;
        AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector2(uv.X, uv.Y));
        AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector2(uv.X, uv.W));
        AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector2(uv.Z, uv.W));
        AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector2(uv.Z, uv.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Reads back a vertex already added.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    /// <summary>Replaces a vertex already added.</summary>
    public void SetUIVertex(in UIVertex vertex, int index) => _vertices[index] = vertex;
}
