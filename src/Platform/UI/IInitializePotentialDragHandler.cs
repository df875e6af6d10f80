namespace Platform.UI;

/// <summary>Told on press when a drag may follow (scroll views stop their motion here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
