using Platform.Core;

namespace Platform.UI;

/// <summary>Clips everything below it to its rect, for drawing and for the pointer (scroll views use it on their viewport).</summary>
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : Behaviour
{
    /// <summary>The rect's screen-space bounds (canvas space, y up).</summary>
    internal Rect ScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)Transform).GetWorldCorners(corners);
        float minX = corners[0].X, maxX = corners[0].X, minY = corners[0].Y, maxY = corners[0].Y;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
