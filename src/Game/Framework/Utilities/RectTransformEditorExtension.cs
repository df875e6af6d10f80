/*
 * Rounds a rectangle's layout values, treating each axis on its own. RoundPoint asks IsStretchX
 * and IsStretchY whether the anchors lie apart, then rounds the offsets of stretched axes and the
 * position and size of the others. The Vector2 helpers round both or one component of a plain
 * vector.
 */
using Platform.UI;

namespace Quillmar.Utilities;

/// <summary>Snaps interface rectangles to whole units (halves to even).</summary>
public static class RectTransformEditorExtension
{
    private const float StretchEpsilon = 0.0001f;

    public static void RoundPoint(this RectTransform rectTransform)
    {
        bool x = IsStretchX(rectTransform), y = IsStretchY(rectTransform);
        if (x || y)
        {
            var min = rectTransform.OffsetMin;
            var max = rectTransform.OffsetMax;
            // With only x stretched, a minimum offset of (10.4, 3.6) becomes (10, 3.6); y is
            // handled through position and size below.
            rectTransform.OffsetMin = new Vector2(x ? Round(min.X) : min.X, y ? Round(min.Y) : min.Y);
            rectTransform.OffsetMax = new Vector2(x ? Round(max.X) : max.X, y ? Round(max.Y) : max.Y);
        }
        if (!x || !y)
        {
            // Read after the offsets are written, so the component passed through unchanged is the
            // current one.
            var pos = rectTransform.AnchoredPosition;
            var size = rectTransform.SizeDelta;
            rectTransform.AnchoredPosition = new Vector2(x ? pos.X : Round(pos.X), y ? pos.Y : Round(pos.Y));
            rectTransform.SizeDelta = new Vector2(x ? size.X : Round(size.X), y ? size.Y : Round(size.Y));
        }
    }

    /// <summary>
    /// A null rectangle counts as not stretched.
    /// </summary>
    public static bool IsStretchX(this RectTransform? rectTransform)
        => rectTransform is not null && Math.Abs(rectTransform.AnchorMax.X - rectTransform.AnchorMin.X) > StretchEpsilon;

    public static bool IsStretchY(this RectTransform? rectTransform)
        => rectTransform is not null && Math.Abs(rectTransform.AnchorMax.Y - rectTransform.AnchorMin.Y) > StretchEpsilon;

    public static Vector2 RoundPoint(Vector2 v) => new(Round(v.X), Round(v.Y));
    public static Vector2 RoundPointX(Vector2 v) => new(Round(v.X), v.Y);
    public static Vector2 RoundPointY(Vector2 v) => new(v.X, Round(v.Y));

    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
