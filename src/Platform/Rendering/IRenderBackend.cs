using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws a frame that the render system has gathered (a window's GPU backend, or nothing at all).</summary>
public interface IRenderBackend
{
    /// <summary>Draws every view of the frame in order; called once per frame in the loop's render phase.</summary>
    void Render(RenderFrame frame);

    /// <summary>Copies the last picture drawn into a render texture into a CPU texture of its size (first row the top); false without one.</summary>
    bool ReadPixels(RenderTexture source, Texture2D destination) => false;

    /// <summary>Whether the backend draws into render textures on demand (target, clear, blit, mesh draw); false does nothing for those.</summary>
    bool SupportsOffscreen => false;

    /// <summary>Makes a render texture the target of the immediate draws below; null returns them to the screen.</summary>
    void SetRenderTarget(RenderTexture? target) { }

    /// <summary>Fills the whole current target with one colour (straight RGBA).</summary>
    void ClearRenderTarget(Color color) { }

    /// <summary>Draws a full-target quad into the destination through the material; the source is its "_MainTex" (a plain copy without a material).</summary>
    void Blit(Texture? source, RenderTexture destination, Material? material) { }

    /// <summary>Draws one sub-mesh with the given local-to-world matrix into the current target through the material at once.</summary>
    void DrawMeshNow(Mesh mesh, int subMesh, Matrix4x4 localToWorld, Material material) { }
}
