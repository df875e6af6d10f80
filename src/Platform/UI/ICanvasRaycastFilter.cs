namespace Platform.UI;

/// <summary>A component that decides whether a pointer position may hit the element it sits on (and the elements below it).</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False lets the pointer pass through at that screen point (canvas space, y up).</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
