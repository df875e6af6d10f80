using Platform.Core;

namespace Platform.Rendering;

public sealed partial class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    /// <summary>Number of blend shapes (morph targets) the mesh carries.</summary>
    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Adds a blend shape: per-vertex position offsets (and optional normal offsets) reached at full weight (100).</summary>
    /// <remarks>The arrays are copied; each must hold VertexCount entries, or the shape is refused with an error.</remarks>
    public void AddBlendShapeFrame(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length || (deltaNormals is not null && deltaNormals.Length != _vertices.Length))
        {
            Log.Error($"Mesh '{Name}': blend shape '{name}' must have one offset per vertex ({_vertices.Length}).", this);
            return;
        }
        _blendShapes.Add(new BlendShape(name ?? "", (Vector3[])deltaVertices.Clone(), deltaNormals is null ? null : (Vector3[])deltaNormals.Clone()));
        Version++;
    }

    /// <summary>The shape's name, or "" for an index outside the list.</summary>
    public string GetBlendShapeName(int index) => (uint)index < (uint)_blendShapes.Count ? _blendShapes[index].Name : "";

    /// <summary>The index of the first shape with this name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
            if (_blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>
    /// Writes this mesh's vertices and normals morphed by the weights (0..100 per shape) into the target's
    /// own arrays, which must already have this mesh's vertex count.
    /// </summary>
    internal void Morph(ReadOnlySpan<float> weights, Vector3[] vertices, Vector3[] normals)
    {
        _vertices.CopyTo(vertices, 0);
        bool hasNormals = _normals.Length == _vertices.Length && normals.Length == _vertices.Length;
        if (hasNormals) _normals.CopyTo(normals, 0);
        bool normalsMoved = false;
        int count = Math.Min(weights.Length, _blendShapes.Count);
        for (int s = 0; s < count; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f) continue;
            var shape = _blendShapes[s];
            var dv = shape.DeltaVertices;
            for (int i = 0; i < vertices.Length; i++) vertices[i] += dv[i] * w;
            if (hasNormals && shape.DeltaNormals is { } dn)
            {
                for (int i = 0; i < normals.Length; i++) normals[i] += dn[i] * w;
                normalsMoved = true;
            }
        }
        if (normalsMoved)
            for (int i = 0; i < normals.Length; i++) normals[i] = Vectors.Normalize(normals[i]);
    }

    private readonly record struct BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
}
