using Platform.Rendering;

namespace Quillmar.Vehicles.Mods;

/// <summary>Reshapes the tyre its filter shows from the untouched source mesh; a filter without a mesh gets a private copy.</summary>
public abstract class TireMeshGeneratorBase : Behaviour
{
    internal Mesh? _mesh;
    internal MeshFilter? _meshFilter;

    public Mesh? Source => _mesh;

    public void UpdateMesh(float width, float radius, float rimSize)
    {
        _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        if (_mesh is null) return;
        // Never write into the source: a filter that shows it gets its own copy too.
        if (_meshFilter.Mesh is null || ReferenceEquals(_meshFilter.Mesh, _mesh)) _meshFilter.Mesh = new Mesh(_mesh) { Name = _mesh.Name + " (Tyre)" };
        var bounds = _mesh.Bounds;
        float minX = bounds.min.X, sizeX = bounds.size.X, extZ = bounds.size.Z / 2f;
        var source = _mesh.Vertices;
        var vertices = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = WheelMeshDeform.Tyre(source[i], minX, sizeX, extZ, width, radius, rimSize);
        // Writing the vertices refits the bounds.
        _meshFilter.Mesh.Vertices = vertices;
    }
}
