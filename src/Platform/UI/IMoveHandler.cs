namespace Platform.UI;

/// <summary>Told when a navigation move is made while the element is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
