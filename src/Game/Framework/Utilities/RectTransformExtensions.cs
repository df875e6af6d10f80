using Platform.UI;

namespace Quillmar.Utilities;

/// <summary>Interface rectangles in world units.</summary>
public static class RectTransformExtensions
{
    /// <summary>The rectangle at the bottom-left world corner, sized by the rect times the world scale.</summary>
    public static Rect GetWorldRect(this RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var scale = rectTransform.LossyScale;
        var rect = rectTransform.Rect;
        return new Rect(corners[0].X, corners[0].Y, rect.width * scale.X, rect.height * scale.Y);
    }
}
