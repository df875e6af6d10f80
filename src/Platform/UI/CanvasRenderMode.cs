namespace Platform.UI;

/// <summary>How a canvas is placed: over the screen in pixels, or as a flat object in the 3D world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the screen; one canvas unit is one pixel divided by the scale factor.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed like any object in the world; its rect keeps its own size and it is neither drawn by the overlay pass nor hit by the pointer.</summary>
    WorldSpace = 2,
}
