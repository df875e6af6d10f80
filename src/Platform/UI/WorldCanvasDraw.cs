using Platform.Core;

namespace Platform.UI;

/// <summary>
/// What one world-space canvas draws this frame: its draw list in the canvas's own units (x right, y down from its
/// origin, as on a window) and the matrix that puts that plane in the world. The 3D pass draws it with each camera.
/// </summary>
public sealed class WorldCanvasDraw
{
    /// <summary>The canvas the list was built from.</summary>
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Vertices and glyph runs in canvas units, y down.</summary>
    public DrawList List { get; } = new();

    /// <summary>Maps the list's points (x, y down, 0) to the world: the canvas's local-to-world matrix with y turned up.</summary>
    public Matrix4x4 ListToWorld { get; internal set; }

    /// <summary>The canvas object's layer, matched against each camera's culling mask.</summary>
    public int Layer { get; internal set; }
}
