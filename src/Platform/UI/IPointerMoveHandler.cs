namespace Platform.UI;

/// <summary>Told every frame in which a pointer over the element moves.</summary>
public interface IPointerMoveHandler : IEventSystemHandler
{
    void OnPointerMove(PointerEventData eventData);
}
