using Platform.Rendering;

namespace Quillmar.Vehicles.Mods;

/// <summary>Reshapes a private copy of a rim mesh from the untouched source, so deformations never pile up.</summary>
public abstract class RimMeshGeneratorBase : Behaviour
{
    internal Mesh? _mesh;
    internal MeshFilter? _meshFilter;
    internal Mesh? _instantiatedMesh;

    public Mesh? Source => _mesh;

    public Mesh? Instance => _instantiatedMesh;

    public void UpdateMesh(float ogWidth, float ogOffset, float ogRimSize, float width, float rimSize)
    {
        if (_meshFilter is null)
        {
            _meshFilter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
            _mesh ??= _meshFilter.Mesh;
            if (_mesh is null) return;
            _instantiatedMesh = new Mesh(_mesh) { Name = _mesh.Name + " (Rim)" };
        }
        if (_mesh is null || _instantiatedMesh is null) return;
        _meshFilter.Mesh = _instantiatedMesh;
        var source = _mesh.Vertices;
        var vertices = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = WheelMeshDeform.Rim(source[i], ogWidth, ogOffset, ogRimSize, width, rimSize);
        // Writing the vertices refits the bounds, so culling sees the reshaped rim.
        _instantiatedMesh.Vertices = vertices;
    }
}
