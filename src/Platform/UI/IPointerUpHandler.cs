namespace Platform.UI;

/// <summary>Told when a pointer that pressed on the element is released, wherever it is.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
