namespace Platform.Rendering;

/// <summary>Draws a frame that the render system has gathered (a window's GPU backend, or nothing at all).</summary>
public interface IRenderBackend
{
    /// <summary>Draws every view of the frame in order; called once per frame in the loop's render phase.</summary>
    void Render(RenderFrame frame);

    /// <summary>Copies the last picture drawn into a render texture into a CPU texture of its size (first row the top); false without one.</summary>
    bool ReadPixels(RenderTexture source, Texture2D destination) => false;
}
