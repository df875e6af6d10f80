using Platform.Core;

namespace Platform.UI;

/// <summary>What the draw pass knows about a graphic's place: group alpha, clip rect, window height, and for a world-space canvas the way into its own space.</summary>
internal readonly struct EmitContext(float alpha, bool clipped, Rect clip, int screenHeight, bool relative = false, Matrix4x4 worldToRoot = default)
{
    public readonly float Alpha = alpha;
    public readonly bool Clipped = clipped;
    /// <summary>Window pixels, y down.</summary>
    public readonly Rect Clip = clip;
    public readonly int ScreenHeight = screenHeight;
    /// <summary>Whether positions are taken in the root canvas's own space (world-space canvases) instead of the world's.</summary>
    public readonly bool Relative = relative;
    public readonly Matrix4x4 WorldToRoot = worldToRoot;

    /// <summary>A graphic's local-to-world matrix, or local-to-canvas when the canvas lies in the world.</summary>
    public Matrix4x4 Place(in Matrix4x4 localToWorld) => Relative ? localToWorld * WorldToRoot : localToWorld;

    public Vector2 ToWindow(Vector3 world) => new(world.X, ScreenHeight - world.Y);
}
