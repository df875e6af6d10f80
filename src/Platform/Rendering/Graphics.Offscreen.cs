using Platform.Core;

namespace Platform.Rendering;

// Immediate drawing into render textures, for passes that are not a camera's (the livery compositor).
// Orientation: a CPU image's first row is the top of the picture, uv (0, 0) its bottom-left, and a render texture
// follows the same rule: what a draw puts at uv v = 1 reads back as row 0. Backends flip where their GPU differs.
public static partial class Graphics
{
    /// <summary>Whether the current backend draws into render textures on demand; callers keep a CPU path for when it does not.</summary>
    public static bool SupportsOffscreen => RenderSystem.Backend.SupportsOffscreen;

    /// <summary>Makes a render texture the target of <see cref="DrawMeshNow"/> and <see cref="ClearRenderTarget"/>; null returns to the screen.</summary>
    public static void SetRenderTarget(RenderTexture? target) => RenderSystem.Backend.SetRenderTarget(target);

    /// <summary>Fills the current target with one colour; transparent black by default.</summary>
    public static void ClearRenderTarget(Color color = default) => RenderSystem.Backend.ClearRenderTarget(color);

    /// <summary>Clears a render texture to transparent black (sets and resets the target around it).</summary>
    public static void Clear(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        SetRenderTarget(texture);
        try { ClearRenderTarget(default); }
        finally { SetRenderTarget(null); }
    }

    /// <summary>Draws the source over the whole destination through the material ("_MainTex" = source), or copies it without one.</summary>
    public static void Blit(Texture? source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(source, destination))
            throw new ArgumentException($"Render texture '{destination.Name}' cannot be drawn into itself.", nameof(source));
        RenderSystem.Backend.Blit(source, destination, material);
    }

    /// <summary>Draws one sub-mesh placed by the matrix into the current target at once; the material's vertex stage decides where it lands.</summary>
    public static void DrawMeshNow(Mesh mesh, int subMesh, Matrix4x4 localToWorld, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)subMesh >= (uint)Math.Max(1, mesh.SubMeshCount)) return;
        RenderSystem.Backend.DrawMeshNow(mesh, subMesh, localToWorld, material);
    }
}
