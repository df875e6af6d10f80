namespace Platform.UI;

/// <summary>Told once when a press turns into a drag.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
