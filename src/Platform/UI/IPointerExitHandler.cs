namespace Platform.UI;

/// <summary>Told when the pointer leaves the element.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
