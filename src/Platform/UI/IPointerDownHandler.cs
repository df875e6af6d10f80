namespace Platform.UI;

/// <summary>Told when a pointer presses on the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
