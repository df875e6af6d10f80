namespace Platform.UI;

/// <summary>Told when the pointer moves onto the element.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
