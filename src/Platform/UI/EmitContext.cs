using Platform.Core;

namespace Platform.UI;

/// <summary>What the draw pass knows about a graphic's place: group alpha, clip rect and window height.</summary>
internal readonly struct EmitContext(float alpha, bool clipped, Rect clip, int screenHeight)
{
    public readonly float Alpha = alpha;
    public readonly bool Clipped = clipped;
    /// <summary>Window pixels, y down.</summary>
    public readonly Rect Clip = clip;
    public readonly int ScreenHeight = screenHeight;

    public Vector2 ToWindow(Vector3 world) => new(world.X, ScreenHeight - world.Y);
}
