namespace Platform.UI;

/// <summary>Told when a drag is released over the element.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
