using Platform.UI;

/// <summary>Lets the pointer through the element it sits on to whatever lies behind.</summary>
public sealed class InputPassthrough : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
}
