using Platform.Desktop.UI;
using Platform.Rendering;

namespace Platform.Desktop;

public sealed partial class RaylibRenderBackend
{
    /// <summary>Draws the world-space canvases into each view after its transparent surfaces; the host sets it to its canvas renderer.</summary>
    public RaylibCanvasRenderer? WorldCanvasRenderer { get; set; }

    private void DrawWorldCanvases(CameraView view) => WorldCanvasRenderer?.DrawWorld(view);
}
