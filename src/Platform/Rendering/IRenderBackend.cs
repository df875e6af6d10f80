namespace Platform.Rendering;

/// <summary>Draws a frame that the render system has gathered (a window's GPU backend, or nothing at all).</summary>
public interface IRenderBackend
{
    /// <summary>Draws every view of the frame in order; called once per frame in the loop's render phase.</summary>
    void Render(RenderFrame frame);
}
