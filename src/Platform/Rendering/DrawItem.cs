namespace Platform.Rendering;

/// <summary>One sub-mesh to draw for a camera: the renderer, its mesh and slot, the material and the world matrix.</summary>
public readonly struct DrawItem
{
    public DrawItem(MeshRenderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, float depth)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Depth = depth;
        Queue = material.RenderQueue;
    }

    public MeshRenderer Renderer { get; }
    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }
    public Matrix4x4 LocalToWorld { get; }

    /// <summary>How far ahead of the camera the centre of the renderer's bounds lies, in metres.</summary>
    public float Depth { get; }

    /// <summary>The material's render queue when the frame was built.</summary>
    public int Queue { get; }
}
