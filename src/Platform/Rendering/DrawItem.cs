using Platform.Core;

namespace Platform.Rendering;

/// <summary>One sub-mesh to draw for a camera: the renderer, its mesh and slot, the material, the world matrix and the resolved per-object colours.</summary>
public readonly struct DrawItem
{
    public DrawItem(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, float depth)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Depth = depth;
        Queue = material.RenderQueue;
        BaseColor = renderer.TryResolveColor(subMesh, "_BaseColor", material, out var c)
            || renderer.TryResolveColor(subMesh, "_Color", material, out c) ? c : Color.white;
        EmissionColor = renderer.TryResolveColor(subMesh, "_EmissionColor", material, out var e) ? e : Color.black;
        MainTexture = renderer.ResolveMainTexture(subMesh, material);
    }

    public Renderer Renderer { get; }
    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }
    public Matrix4x4 LocalToWorld { get; }

    /// <summary>How far ahead of the camera the centre of the renderer's bounds lies, in metres.</summary>
    public float Depth { get; }

    /// <summary>The material's render queue when the frame was built.</summary>
    public int Queue { get; }

    /// <summary>"_BaseColor" (or "_Color") after the renderer's property blocks; white when nothing sets it.</summary>
    public Color BaseColor { get; }

    /// <summary>"_EmissionColor" after the renderer's property blocks; black when nothing sets it.</summary>
    public Color EmissionColor { get; }

    /// <summary>The main texture after the property blocks, or null for plain white.</summary>
    public Texture? MainTexture { get; }
}
