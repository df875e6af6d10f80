namespace Platform.UI;

/// <summary>Told when a pointer is pressed and released on the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
