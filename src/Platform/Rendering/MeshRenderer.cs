using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws the mesh of the object's MeshFilter, each sub-mesh with the material of its slot.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn: that of the MeshFilter on the same object, if any.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || !ReferenceEquals(_filter.GameObject, GameObject))
                _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    internal override bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        mesh = Mesh!;
        localToWorld = default;
        if (mesh is null || mesh.VertexCount == 0) return false;
        localToWorld = Transform.LocalToWorldMatrix;
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return RenderMath.TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}
